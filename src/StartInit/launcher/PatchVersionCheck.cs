namespace Tarn;

/// <summary>The resource patches of the server configuration and the choice of the newer ones.</summary>
public static partial class PatchVersionCheck
{
    /// <summary>One resource patch.</summary>
    public partial class Data
    {
        /// <summary>The resource version that the patch brings.</summary>
        public Version version;

        public string url;

        /// <summary>MD5 text of the patch file, or empty.</summary>
        public string md5;

        /// <summary>The patch file's size in bytes, used for the download total.</summary>
        public long size;

        /// <summary>The four fields joined by TAB: version, url, md5, size.</summary>
        public string toString() => version + "\t" + url + "\t" + md5 + "\t" + size.ToString(System.Globalization.CultureInfo.InvariantCulture);

        public override string ToString() => toString();
    }
}
