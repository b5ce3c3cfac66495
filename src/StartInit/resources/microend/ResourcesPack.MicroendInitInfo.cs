namespace Tarn;

public partial class ResourcesPack
{
    /// <summary>Progress of the micro-client start-up, shared with the launcher.</summary>
    public class MicroendInitInfo
    {
        static readonly Func<bool> s_always = () => true;

        /// <summary>Entries taken into account (bundles only with <see cref="isDownAll"/>).</summary>
        public int total;
        public long totalSize;

        /// <summary>Of those, the ones available.</summary>
        public int current;
        public long currentSize;

        /// <summary>Bytes received so far of the files still downloading (not yet in <see cref="currentSize"/>).</summary>
        public long downingSize;

        /// <summary>Entries that have to be downloaded.</summary>
        public long needDownCount;
        public long needDownSize;

        /// <summary>Also fetch the bundles at start.</summary>
        public bool isDownAll;

        /// <summary>Whether downloading is allowed now (for example once the player agreed to use mobile data).</summary>
        public Func<bool> isCanDowning;

        public MicroendInitInfo() : this(null) { }

        public MicroendInitInfo(Func<bool> isCanDowning)
        {
            this.isCanDowning = isCanDowning ?? s_always;
        }
    }
}
