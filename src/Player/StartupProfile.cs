using System.Runtime;

namespace Player;

/// <summary>
/// The start-up's code profile in the temporary cache: the runtime records which methods the start-up runs, in the
/// order it first runs them, and at the next start of the same back end reads the record at once and prepares those
/// methods on a background thread of its own (precompiled code bound, the rest compiled) ahead of the main thread.
/// The recording ends once the game has started and is written on a thread of its own; every start records anew, so
/// the profile follows the program and the package as they change. A profile of another build is passed over method
/// by method; a missing or unreadable one only costs the preparation.
/// </summary>
internal static class StartupProfile
{
    /// <summary>The profile's file in the temporary cache for the back end that <paramref name="headless"/> picks.</summary>
    public static string FileName(bool headless) => headless ? "startup-headless.jitprofile" : "startup-window.jitprofile";

    /// <summary>Whether an earlier start left a profile for this back end in <paramref name="folder"/>.</summary>
    public static bool Exists(string folder, bool headless) => File.Exists(Path.Combine(folder, FileName(headless)));

    /// <summary>Starts recording into <paramref name="folder"/>, and preparing what the profile there holds.</summary>
    public static void Start(string folder, bool headless)
    {
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName(headless));
    }

    /// <summary>Ends the recording; the profile is written on a thread of its own.</summary>
    public static void Stop()
    {
        var thread = new Thread(static () => ProfileOptimization.StartProfile(null))
        {
            IsBackground = true,
            Name = "Start-up profile",
        };
        thread.Start();
    }
}
