using System.Diagnostics;

public static partial class Log
{
    /// <summary>
    /// The caller's location as "file:line": the innermost frame under the data folder that is not
    /// logging or asset plumbing, else the outermost frame with a file name; ":0" when none has one.
    /// </summary>
    public static string GetStackTraceAsset()
    {
        GetStackTrace(new StackTrace(true), out var file, out var line, IsNoRecordAsset);
        return string.Format("{0}:{1}", file, line);
    }

    /// <summary>The location search behind <see cref="GetStackTraceAsset()"/>, over a captured stack.</summary>
    public static void GetStackTrace(StackTrace stackTrace, out string file, out int lineNum, System.Func<string, bool> fun)
    {
        StackTraceSearch.Run(stackTrace, out file, out lineNum, fun);
    }

    private static bool IsNoRecordAsset(string filename) => StackTraceSearch.IsNoRecordAsset(filename);
}
