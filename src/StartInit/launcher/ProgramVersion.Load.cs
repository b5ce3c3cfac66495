using XTools;

namespace Tarn;

public static partial class ProgramVersion
{
    /// <summary>
    /// Reads a tab-separated program table (channel, version, url, text, md5; "0" as the version
    /// means this program's) and picks the row of the channel: the one at this program's version,
    /// else the last one. True when a row of the channel was found.
    /// </summary>
    public static bool Load(byte[] bytes, string channel, out Data d)
    {
        var current = ProgramConfig.Default.version;
        var table = new CsvCommon.CsvLoadKey();
        using (var reader = new StreamReader(new MemoryStream(bytes ?? System.Array.Empty<byte>()), System.Text.Encoding.UTF8, true))
            table.Load(reader, '\t', false);

        d = null;
        for (int y = 0; y < table.YCount; y++)
        {
            if (table.getStr(y, 0) != channel)
                continue;
            string v = table.getStr(y, 1);
            Version version;
            if (v == "0")
                version = current;
            else if (!XTools.VersionText.TryParse(v, out version))
            {
                Log.Error("program table channel:{0} bad version:{1}", channel, v);
                continue;
            }
            d = new Data { version = version, url = table.getStr(y, 2), text = table.getStr(y, 3), md5 = table.getStr(y, 4) };
            if (version == current)
                return true;
        }
        return d != null;
    }

    public partial class Data
    {
        /// <summary>
        /// The download target in the update folder: md5 + ".apk", or the version's text + ".apk"
        /// when md5 is empty or no plain file name.
        /// </summary>
        public string GetLocalFile()
        {
            if (!string.IsNullOrEmpty(md5))
            {
                if (SafeName.IsPlain(md5 + ".apk"))
                    return Utility.GetUpdateTempPath(md5 + ".apk");
                Log.Error("program md5:{0} is no plain file name!", md5);
            }
            return Utility.GetUpdateTempPath(version + ".apk");
        }
    }
}
