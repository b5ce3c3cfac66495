namespace Tarn;

/// <summary>
/// The program's own version and package type, read once from the installed package's
/// "program_config" (five lines: version, packType, configType, langType, configName).
/// </summary>
public partial class ProgramConfig
{
    public const string filename = "program_config";

    static readonly object s_lock = new object();
    static volatile ProgramConfig s_default;

    /// <summary>The server's program version, set by the update state machine; null until then.</summary>
    public static Version ServerVersion;

    public Version version { get; set; } = new Version(0, 0, 0);

    /// <summary>The package type; it doubles as the update channel.</summary>
    public string packType { get; set; } = "editor";

    public string configType { get; set; }
    public string configName { get; set; }
    public string langType { get; set; }

    /// <summary>
    /// The one record of the process, made at first use from "program_config" in the installed
    /// package; without that file the version is 10.0.0.
    /// </summary>
    public static ProgramConfig Default
    {
        get
        {
            var pc = s_default;
            if (pc != null)
                return pc;
            lock (s_lock)
            {
                if (s_default == null)
                    s_default = Create();
                return s_default;
            }
        }
    }

    /// <summary>Replaces the record of the process (tests stand in for the installed package this way).</summary>
    internal static void ReplaceDefault(ProgramConfig pc) => s_default = pc;

    /// <summary>True when the server's program version is known and equals this program's.</summary>
    public static bool isRunVersion
    {
        get
        {
            var server = ServerVersion;
            var pc = s_default ?? Default;
            return server != null && pc != null && server == pc.version;
        }
    }

    /// <summary>Reads the five lines of "program_config"; the first must be a version.</summary>
    public void Load(TextReader reader)
    {
        version = XTools.VersionText.Parse(reader.ReadLine() ?? throw new FormatException("program_config has no version line"));
        packType = reader.ReadLine();
        configType = reader.ReadLine();
        langType = reader.ReadLine();
        configName = reader.ReadLine();
        Log.Warning("version:{0} packType:{1} configName:{2} configType:{3} langType:{4}",
            new object[] { version, packType, configName, configType, langType });
    }
}
