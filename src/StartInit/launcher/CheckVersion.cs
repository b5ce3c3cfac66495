namespace Tarn;

/// <summary>Tells whether a newer program or newer resources exist, without changing anything.</summary>
public static partial class CheckVersion
{
    public enum UpdateType
    {
        /// <summary>A newer program package exists.</summary>
        Program = 0,

        /// <summary>Newer resources exist.</summary>
        Resources = 1,

        /// <summary>Nothing to update, or no way to tell.</summary>
        Null = 2,
    }

    /// <summary>The channel whose program entry serves every channel without one of its own.</summary>
    public static string default_channel = "0";

    /// <summary>
    /// The program entry of channel, else of channel "0"; false without one. An entry listed as null is found
    /// (true with a null entry): the configuration says there is no program to check for that channel.
    /// </summary>
    public static bool InitProgramData(string channel, out ProgramVersion.Data programData)
    {
        programData = null;
        var programs = ABServerInfo.current.programs;
        if (programs == null)
            return false;
        if (channel != null && programs.TryGetValue(channel, out programData))
            return true;
        return programs.TryGetValue(default_channel, out programData);
    }
}
