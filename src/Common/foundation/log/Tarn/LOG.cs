/*
 * Passes warnings, errors and exceptions on to Log with their format and arguments unchanged, and
 * keeps no state of its own. The location methods capture the current thread's stack and hand it
 * to StackTraceSearch.Run, with IsNoRecordAsset as the filter that rejects logging and asset
 * plumbing. That search walks from the outermost frame inwards, so a later accepted frame under
 * the data folder replaces an earlier one.
 */
using System.Diagnostics;

namespace Tarn;

/// <summary>
/// The archive library's log facade: debug messages are dropped, everything else goes to <see cref="Log"/>.
/// </summary>
public static class LOG
{
    /// <summary>
    /// The bodies are empty, but a caller still evaluates its arguments, so an expensive argument
    /// costs its time even here.
    /// </summary>
    public static void Debug(string format) { }
    public static void Debug(string format, object p0) { }
    public static void Debug(string format, object p0, object p1) { }
    public static void Debug(string format, object p0, object p1, object p2) { }
    public static void Debug(string format, object[] objs) { }

    public static void Warning(string format) => Log.Warning(format);
    public static void Warning(string format, object p0) => Log.Warning(format, p0);
    public static void Warning(string format, object p0, object p1) => Log.Warning(format, p0, p1);
    public static void Warning(string format, object p0, object p1, object p2) => Log.Warning(format, p0, p1, p2);
    public static void Warning(string format, object[] objs) => Log.Warning(format, objs);

    public static void Error(string format) => Log.Error(format);
    public static void Error(string format, object p0) => Log.Error(format, p0);
    public static void Error(string format, object p0, object p1) => Log.Error(format, p0, p1);
    public static void Error(string format, object p0, object p1, object p2) => Log.Error(format, p0, p1, p2);
    public static void Error(string format, object[] objs) => Log.Error(format, objs);

    public static void Exception(System.Exception ex) => Log.Exception(ex);

    /// <summary>The caller's location; <paramref name="traceMsg"/> is always null.</summary>
    public static void GetStackTraceAsset(out string file, out int line, out string traceMsg)
    {
        traceMsg = null;
        // Passing true asks for file names and line numbers; frames without a file name are
        // skipped by the search.
        GetStackTrace(new StackTrace(true), out file, out line, IsNoRecordAsset);
    }

    /// <summary>The caller's location as "file:line".</summary>
    public static string GetStackTraceAsset()
    {
        GetStackTrace(new StackTrace(true), out var file, out var line, IsNoRecordAsset);
        // When no frame has a file name, file is null and line is 0, so the text is ":0".
        return string.Format("{0}:{1}", file, line);
    }

    /// <summary>
    /// The filter is consulted only once a first file has been found; a null filter accepts every
    /// named frame.
    /// </summary>
    public static void GetStackTrace(StackTrace stackTrace, out string file, out int lineNum, System.Func<string, bool> fun)
    {
        StackTraceSearch.Run(stackTrace, out file, out lineNum, fun);
    }

    private static bool IsNoRecordAsset(string filename) => StackTraceSearch.IsNoRecordAsset(filename);
}
