using System.Diagnostics;

namespace Engine;

/// <summary>
/// The engine console log. Each message goes to the console (when <see cref="EchoToConsole"/>) and to
/// <see cref="App.LogMessage"/>, on the calling thread. Safe from any thread.
/// </summary>
public static class EngineLog
{
    private static readonly object s_consoleLock = new();
    [ThreadStatic] private static int t_depth;

    /// <summary>Whether messages are also written to standard output / error.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Whether errors and warnings carry the caller's stack trace (exceptions always carry theirs).</summary>
    public static bool CaptureStackTraces { get; set; } = true;

    public static void Info(object? message) => Write(message?.ToString() ?? "Null", string.Empty, LogType.Log);

    public static void Info(string format, params object?[] args) => Write(Format(format, args), string.Empty, LogType.Log);

    public static void Warning(object? message) => Write(message?.ToString() ?? "Null", Trace(), LogType.Warning);

    public static void Warning(string format, params object?[] args) => Write(Format(format, args), Trace(), LogType.Warning);

    public static void Error(object? message) => Write(message?.ToString() ?? "Null", Trace(), LogType.Error);

    public static void Error(string format, params object?[] args) => Write(Format(format, args), Trace(), LogType.Error);

    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Write(message?.ToString() ?? "Assertion failed", Trace(), LogType.Assert);
    }

    /// <summary>Logs an exception as "Type: message" with its own stack trace.</summary>
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty, LogType.Exception);
    }

    /// <summary>Logs a message of the given kind with a stack trace supplied by the caller.</summary>
    public static void Write(string condition, string stackTrace, LogType type)
    {
        if (EchoToConsole)
        {
            lock (s_consoleLock)
            {
                TextWriter w = type is LogType.Log ? Console.Out : Console.Error;
                w.WriteLine(type is LogType.Log ? condition : $"{type}: {condition}");
            }
        }
        // A handler that logs in turn must not recurse without end.
        if (t_depth > 4) return;
        t_depth++;
        try
        {
            App.RaiseLogMessage(condition, stackTrace, type);
        }
        finally
        {
            t_depth--;
        }
    }

    private static string Trace() => CaptureStackTraces ? new StackTrace(2, false).ToString() : string.Empty;

    private static string Format(string format, object?[] args)
    {
        try
        {
            return args is null || args.Length == 0 ? format : string.Format(format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
