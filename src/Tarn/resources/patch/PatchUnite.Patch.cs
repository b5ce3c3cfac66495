namespace Tarn;

public partial class PatchUnite
{
    /// <summary>One queued patch archive.</summary>
    public class Patch
    {
        public string file;

        /// <summary>Kept with the patch; the merge does not use it.</summary>
        public string pass;

        /// <summary>The archive opened on <see cref="file"/> while the merge runs.</summary>
        public Archive archive;
    }
}
