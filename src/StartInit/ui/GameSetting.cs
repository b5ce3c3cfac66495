using System.Globalization;
using System.Xml;

namespace Kp;

/// <summary>
/// The player's client settings, one record per account, in "GameSetting.xml" of the writable
/// folder. <see cref="Load"/> must run before any accessor.
/// </summary>
public static partial class GameSetting
{
    public const string xmlName = "GameSetting.xml";

    /// <summary>Called when the music volume or a sound switch changes; set by the game logic.</summary>
    public static System.Action OnMusicChange;

    public static Dictionary<long, SettingConfig> configs = new Dictionary<long, SettingConfig>();
    public static SettingConfig current;

    /// <summary>Template for new accounts: the record of owner 0 after loading, the record in use at the last save.</summary>
    public static SettingConfig defaultConfig;

    // Set when a load found no stored settings; cleared by the first save that is not the load's
    // own save of the defaults. The load that runs at creation would otherwise hide the first
    // start from the second load of the start routine.
    static bool s_firstStart;

    public static string savePath => ResourcesPath.WritePath;

    static string FilePath => Path.Combine(savePath, xmlName);

    /// <summary>
    /// True from a load that found no stored settings (no file, or no record of owner 0) until
    /// settings are saved by anything but that load. Every <see cref="Load"/> in that time answers false.
    /// </summary>
    public static bool isFirstStart => s_firstStart;

    /// <summary>
    /// Loads the settings. True when stored settings were found (also for an empty or an
    /// unreadable file); false when there were none and defaults were made and saved, and on
    /// every later load until settings are saved again (see <see cref="isFirstStart"/>).
    /// </summary>
    public static bool Load()
    {
        string path = FilePath;
        bool exists = false;
        try
        {
            var info = new FileInfo(path);
            exists = info.Exists;
            if (!exists)
            {
                SetDefault();
                s_firstStart = true;
                SaveFile();
                return false;
            }
            if (info.Length == 0)
            {
                SetDefault();
                return !s_firstStart;
            }

            var loaded = ReadFile(path, out bool dropped);
            configs = loaded;
            // The next save rewrites the file without the skipped records: keep a copy beside.
            if (dropped)
                KeepCopy(path);
            if (loaded.TryGetValue(0, out var owner0))
            {
                defaultConfig = owner0;
                current = owner0;
                return !s_firstStart;
            }

            // No record of owner 0: make one beside the accounts that were read. When it was there
            // but unreadable, settings were stored: that is not a first start.
            var def = MakeDefault();
            configs[def.ownerid] = def;
            current = defaultConfig = def;
            if (!dropped)
                s_firstStart = true;
            SaveFile();
            return !s_firstStart;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            if (exists)
                KeepUnreadable(path);
            SetDefault();
            if (!exists)
                s_firstStart = true;
            SaveFile();
            return exists && !s_firstStart;
        }
    }

    /// <summary>Writes the settings file; failures are logged and the previous file stays.</summary>
    public static void Save()
    {
        if (SaveFile())
            s_firstStart = false;
    }

    /// <summary>Deletes the settings file.</summary>
    public static void Clear()
    {
        try
        {
            File.Delete(FilePath);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Forgets every record and the first-start mark, as in a new process.</summary>
    internal static void ResetState()
    {
        configs = new Dictionary<long, SettingConfig>();
        current = null;
        defaultConfig = null;
        s_firstStart = false;
    }

    /// <param name="dropped">Set when a record could not be read and was skipped.</param>
    static Dictionary<long, SettingConfig> ReadFile(string path, out bool dropped)
    {
        dropped = false;
        var doc = new XmlDocument { XmlResolver = null };
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        // Read from a stream: a reader made from a path resolves it as a URI first, costly on its first use.
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        using (var reader = XmlReader.Create(stream, settings))
            doc.Load(reader);

        var root = doc.DocumentElement;
        if (root == null || root.Name != "root")
            throw new XmlException("settings file without its root element");
        var result = new Dictionary<long, SettingConfig>();
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is XmlComment || node is XmlWhitespace || node is XmlSignificantWhitespace)
                continue;
            // A bad record is dropped on its own; the other accounts still load.
            try
            {
                if (node is not XmlElement element)
                    throw new XmlException("setting is not an element: " + node.NodeType);
                var config = ReadRecord(element);
                result[config.ownerid] = config;
            }
            catch (Exception e)
            {
                dropped = true;
                Log.Error("GameSetting bad record:{0}", node.OuterXml);
                Log.Exception(e);
            }
        }
        return result;
    }

    static SettingConfig ReadRecord(XmlElement e)
    {
        var inv = CultureInfo.InvariantCulture;
        return new SettingConfig
        {
            ownerid = long.Parse(Attr(e, "ownerid"), NumberStyles.Integer, inv),
            musicVolume = float.Parse(Attr(e, "musicVolume"), NumberStyles.Float, inv),
            musicEffectVolume = float.Parse(Attr(e, "musicEffectVolume"), NumberStyles.Float, inv),
            level = (Level)int.Parse(Attr(e, "level"), NumberStyles.Integer, inv),
            lang = int.Parse(Attr(e, "lang"), NumberStyles.Integer, inv),
            permission = int.Parse(Attr(e, "permission"), NumberStyles.Integer, inv),
        };
    }

    static string Attr(XmlElement e, string name)
        => e.GetAttributeNode(name)?.Value ?? throw new XmlException("setting without " + name);

    // The document is written to a temporary file that then replaces the old one, so a failed
    // or interrupted save leaves the previous settings in place.
    static bool SaveFile()
    {
        string path = FilePath;
        string temp = path + ".tmp";
        defaultConfig = current;
        try
        {
            string folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);

            var doc = new XmlDocument();
            var root = doc.CreateElement("root");
            doc.AppendChild(root);
            var inv = CultureInfo.InvariantCulture;
            foreach (var config in configs.Values)
            {
                var e = doc.CreateElement("setting");
                e.SetAttribute("ownerid", config.ownerid.ToString(inv));
                e.SetAttribute("musicVolume", config.musicVolume.ToString(inv));
                e.SetAttribute("musicEffectVolume", config.musicEffectVolume.ToString(inv));
                e.SetAttribute("level", ((int)config.level).ToString(inv));
                e.SetAttribute("lang", config.lang.ToString(inv));
                e.SetAttribute("permission", config.permission.ToString(inv));
                root.AppendChild(e);
            }

            var ws = new XmlWriterSettings { Indent = true, OmitXmlDeclaration = true, Encoding = new System.Text.UTF8Encoding(false) };
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = XmlWriter.Create(stream, ws))
                    doc.Save(writer);
                stream.Flush(true);
            }
            File.Move(temp, path, true);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            TryDelete(temp);
            return false;
        }
    }

    // An unreadable file is about to be replaced by defaults: keep it beside for recovery.
    static void KeepUnreadable(string path)
    {
        try
        {
            File.Move(path, path + ".bad", true);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    static void KeepCopy(string path)
    {
        try
        {
            File.Copy(path, path + ".bad", true);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    static SettingConfig MakeDefault()
        => new SettingConfig { level = (Level)(int)DeviceInfo.type, lang = 10 };

    static void SetDefault()
    {
        var def = MakeDefault();
        current = def;
        defaultConfig = def;
        configs = new Dictionary<long, SettingConfig> { [def.ownerid] = def };
    }
}
