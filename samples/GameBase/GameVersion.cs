using Tarn;

namespace GameBase;

/// <summary>The versions the game shows: the program's (from "program_config") and the resources' (the pack's "resoruce_config").</summary>
public static class GameVersion
{
    /// <summary>The program version, "0.0.0" when the program configuration gives none.</summary>
    public static string Program => ProgramConfig.Default?.version?.ToString() ?? "0.0.0";

    /// <summary>The resource version of the open pack, "" without a pack or a version.</summary>
    public static string Resources => ResourcesPack.Instance?.config?.version?.ToString() ?? "";

    /// <summary>"v{program} res {resources}", the resource part left out when there is none.</summary>
    public static string Text
    {
        get
        {
            string res = Resources;
            return res.Length == 0 ? "v" + Program : "v" + Program + "  res " + res;
        }
    }
}
