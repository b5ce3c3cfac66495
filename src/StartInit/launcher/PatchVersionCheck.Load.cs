namespace Tarn;

public static partial class PatchVersionCheck
{
    /// <summary>
    /// Appends to datas every patch of the server configuration whose version is above current,
    /// then sorts datas by version, lowest first (patches of one version keep their order).
    /// Always true.
    /// </summary>
    public static bool Load(Version current, List<Data> datas)
    {
        var patchs = ABServerInfo.current.patchs;
        if (patchs == null)
            return true;
        foreach (var p in patchs)
        {
            if (p != null && p.version > current)
                datas.Add(p);
        }
        var sorted = datas.OrderBy(d => d?.version).ToList();
        datas.Clear();
        datas.AddRange(sorted);
        return true;
    }

    public partial class Data
    {
        /// <summary>
        /// Compares the file's MD5 with <see cref="md5"/> without regard to case (the server may
        /// write capitals); true at once when no MD5 is given.
        /// </summary>
        public bool Md5Check(string filename, out string filemd5)
        {
            filemd5 = Md5.GetFileMd5(filename);
            if (string.IsNullOrEmpty(md5))
                return true;
            return string.Equals(filemd5, md5, StringComparison.OrdinalIgnoreCase);
        }
    }
}
