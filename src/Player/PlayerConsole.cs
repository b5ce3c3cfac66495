using Engine;
using Kp;

namespace Player;

/// <summary>
/// What the player writes to its console. The log file gets the whole log; the console gets the warnings and
/// errors of the engine and of the system's log, and the player's own status lines, or everything with
/// <c>--verbose</c>. Writing every line to a terminal would slow the frames.
/// </summary>
internal static class PlayerConsole
{
    private static bool s_verbose;
    private static bool s_installed;

    /// <summary>Routes the logs to the console; call once, before anything is logged.</summary>
    public static void Install(bool verbose)
    {
        s_verbose = verbose;
        EngineLog.EchoToConsole = verbose;
        if (s_installed) return;
        s_installed = true;
        App.LogMessage += OnEngineLog;
        Logger._LogCallback_ += OnSystemLog;
    }

    /// <summary>A status line of the player: on the console and in the log file.</summary>
    public static void Status(string line)
    {
        if (!s_verbose) Console.Out.WriteLine(line);
        EngineLog.Info(line);
    }

    // Set while the player's own error goes to the log: it is on the console already.
    [ThreadStatic]
    private static bool t_ownLine;

    /// <summary>An error of the player itself: once on the error output, and in the log file.</summary>
    public static void Error(string line)
    {
        if (!s_verbose) Console.Error.WriteLine(line);
        t_ownLine = true;
        try
        {
            EngineLog.Error(line);
        }
        finally
        {
            t_ownLine = false;
        }
    }

    // With --verbose the engine log echoes itself; otherwise only what is not plain information comes here.
    private static void OnEngineLog(string condition, string stackTrace, LogType type)
    {
        if (s_verbose || type == LogType.Log || t_ownLine) return;
        Console.Error.WriteLine(type + ": " + FirstLine(condition));
    }

    // The system's log reaches only the file otherwise.
    private static void OnSystemLog(string condition, string stackTrace, LogType type)
    {
        if (type == LogType.Log)
        {
            if (s_verbose) Console.Out.WriteLine(condition);
            return;
        }
        Console.Error.WriteLine(type + ": " + FirstLine(condition));
    }

    /// <summary>
    /// The first line of a message for the console; a message of several lines (a failed download with its stack
    /// trace) says that the rest is in the log file, which has it whole.
    /// </summary>
    internal static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        if (end < 0) return message;
        string first = message[..end];
        return message.AsSpan(end).Trim().IsEmpty ? first : first + " (more in the log file)";
    }
}
