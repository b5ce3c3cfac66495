using System.Diagnostics;

/// <summary>The location search shared by <see cref="Log"/> and <c>Tarn.LOG</c>.</summary>
internal static class StackTraceSearch
{
    private static readonly string[] s_plumbing = { "Logger", "Log", "Tools", "AssetRequest", "AssetManager", "SpritesLoad" };

    public static void Run(StackTrace stackTrace, out string file, out int lineNum, System.Func<string, bool> fun)
    {
        file = null;
        lineNum = 0;
        if (stackTrace == null) return;

        var dataPath = ResourcesPath.dataPath ?? string.Empty;
        for (int i = stackTrace.FrameCount - 1; i >= 0; --i)
        {
            var frame = stackTrace.GetFrame(i);
            var name = frame?.GetFileName();
            if (string.IsNullOrEmpty(name)) continue;
            if (file != null && fun != null && !fun(name)) continue;

            name = name.Replace('\\', '/');
            if (dataPath.Length != 0 && name.StartsWith(dataPath, System.StringComparison.Ordinal))
            {
                // Keeps the last six characters of the data folder before the rest of the name.
                file = name.Substring(System.Math.Max(0, dataPath.Length - 6));
                lineNum = frame.GetFileLineNumber();
            }
            else if (file == null)
            {
                file = name;
                lineNum = frame.GetFileLineNumber();
            }
        }
    }

    /// <summary>
    /// False for the logging and asset plumbing. A type split into partial files ("AssetManager.AssetRequest.cs")
    /// is known by the name before its first dot, so every part of it is plumbing too.
    /// </summary>
    public static bool IsNoRecordAsset(string filename)
    {
        var name = System.IO.Path.GetFileName(filename?.Replace('\\', '/'));
        if (name == null) return true;
        int dot = name.IndexOf('.');
        if (dot >= 0) name = name.Substring(0, dot);
        foreach (var p in s_plumbing)
            if (name == p) return false;
        return true;
    }
}
