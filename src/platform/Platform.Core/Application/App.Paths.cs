namespace Engine;

public static partial class App
{
    private static string? s_dataPath;
    private static string? s_packagePath;
    private static string? s_persistentPath;
    private static string? s_cachePath;

    /// <summary>Company part of the per-program folders.</summary>
    public static string CompanyName { get; set; } = "DefaultCompany";

    /// <summary>Product part of the per-program folders.</summary>
    public static string ProductName { get; set; } =
        System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "Client";

    /// <summary>Read-only program data (desktop: "Data" beside the program).</summary>
    public static string DataPath
    {
        get => s_dataPath ??= Path.Combine(AppContext.BaseDirectory, "Data");
        set => s_dataPath = value;
    }

    /// <summary>The installed package file that holds the packaged files (desktop: "package.zip" beside the program).</summary>
    public static string PackagePath
    {
        get => s_packagePath ??= Path.Combine(AppContext.BaseDirectory, "package.zip");
        set => s_packagePath = value;
    }

    /// <summary>Writable storage private to this program (desktop: local application data / company / product).</summary>
    public static string PersistentDataPath
    {
        get => s_persistentPath ??= Ensure(Path.Combine(LocalRoot(), Safe(CompanyName), Safe(ProductName)));
        set => s_persistentPath = value;
    }

    /// <summary>
    /// Temporary cache private to this program and user (desktop: the user's cache folder / company / product; on
    /// Linux "$XDG_CACHE_HOME", else "~/.cache"). Folders it creates are readable by the user only.
    /// </summary>
    public static string TemporaryCachePath
    {
        get => s_cachePath ??= EnsurePrivate(Path.Combine(CacheRoot(), Safe(CompanyName), Safe(ProductName)));
        set => s_cachePath = value;
    }

    /// <summary>
    /// Puts every path under one folder (for tests and portable runs): "data", "package.zip", "persistent"
    /// and "cache" inside <paramref name="root"/>. The writable folders are created.
    /// </summary>
    public static void UseRoot(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        s_dataPath = Path.Combine(root, "data");
        s_packagePath = Path.Combine(root, "package.zip");
        s_persistentPath = Ensure(Path.Combine(root, "persistent"));
        s_cachePath = Ensure(Path.Combine(root, "cache"));
    }

    /// <summary>Forgets overrides; the paths fall back to their desktop defaults.</summary>
    public static void ResetPaths()
    {
        s_dataPath = s_packagePath = s_persistentPath = s_cachePath = null;
    }

    private static string LocalRoot()
    {
        // Not verified: a "$XDG_DATA_HOME" that does not exist yet is made, not passed over for the default.
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local))
            local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return local;
    }

    private static string CacheRoot()
    {
        if (OperatingSystem.IsWindows())
            return Path.GetTempPath(); // already the user's own
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Caches");
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return xdg;
        return Path.Combine(home, ".cache");
    }

    private static string EnsurePrivate(string dir)
    {
        if (OperatingSystem.IsWindows())
            return Ensure(dir);
        const UnixFileMode userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        try
        {
            // Every folder made here, and the program's own, is the user's alone (the process mask aside).
            var missing = new Stack<string>();
            for (string? d = Path.GetFullPath(dir); !string.IsNullOrEmpty(d) && !Directory.Exists(d); d = Path.GetDirectoryName(d))
                missing.Push(d);
            while (missing.Count > 0)
            {
                string d = missing.Pop();
                Directory.CreateDirectory(d);
                File.SetUnixFileMode(d, userOnly);
            }
            File.SetUnixFileMode(dir, userOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Cannot create {dir}: {e.Message}");
        }
        return dir;
    }

    private static string Safe(string part)
    {
        foreach (char c in Path.GetInvalidFileNameChars()) part = part.Replace(c, '_');
        return part is "" or "." or ".." ? "_" : part;
    }

    private static string Ensure(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Cannot create {dir}: {e.Message}");
        }
        return dir;
    }
}
