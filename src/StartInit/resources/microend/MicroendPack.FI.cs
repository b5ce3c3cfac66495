/*
 * Pairs an archive entry with its archive, since reading the entry or computing its absolute
 * offset needs both.
 */
namespace Tarn;

public partial class MicroendPack
{
    /// <summary>One item of a local archive.</summary>
    public struct FI
    {
        public Archive archive;
        public Archive.FileItem item;

        public FI(Archive archive, Archive.FileItem item)
        {
            this.archive = archive;
            this.item = item;
        }
    }
}
