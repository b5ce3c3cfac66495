namespace Tarn;

/// <summary>Offers of whole program packages, and a reader of a tab-separated program table.</summary>
public static partial class ProgramVersion
{
    /// <summary>One offer of a whole program package.</summary>
    public partial class Data
    {
        public Version version;

        /// <summary>The package's address, or the address of a page where it can be had.</summary>
        public string url;

        public string text;

        /// <summary>Hexadecimal MD5 of the package, or empty.</summary>
        public string md5;
    }
}
