namespace Engine.Android;

/// <summary>
/// The desktop stand-in of the device bridge: what the program asks of the operating system's package side.
/// Each request is logged. The answers are settable so a test or a tool can play a device.
/// </summary>
public static class AndroidBridge
{
    /// <summary>Whether the player has a current activity; without one the bridge answers nothing.</summary>
    public static bool HasActivity { get; set; } = true;

    /// <summary>The installed program's version as the package side reports it.</summary>
    public static string InstalledVersion { get; set; } = App.Version;

    /// <summary>The build field SDK_INT (0 on the desktop).</summary>
    public static int SdkInt { get; set; }

    /// <summary>The build field BRAND.</summary>
    public static string Brand { get; set; } = Environment.OSVersion.Platform.ToString();

    /// <summary>The build field MODEL.</summary>
    public static string Model { get; set; } = "Desktop";

    /// <summary>The package files handed over for installation, in order.</summary>
    public static IReadOnlyList<string> InstallRequests
    {
        get
        {
            lock (s_requests) return s_requests.ToArray();
        }
    }

    /// <summary>Raised after an installation request was taken.</summary>
    public static event Action<string>? InstallRequested;

    private static readonly List<string> s_requests = new();

    /// <summary>
    /// Asks the package side to install the package file at <paramref name="path"/>. True when the request was made
    /// (there is an activity and the file exists), not when the installation succeeded.
    /// </summary>
    public static bool InstallPackage(string path)
    {
        if (!HasActivity)
        {
            EngineLog.Warning("install package {0}: no current activity", path);
            return false;
        }
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            EngineLog.Error("install package {0}: no such file", path);
            return false;
        }
        EngineLog.Info("install package {0} ({1} bytes)", path, new FileInfo(path).Length);
        lock (s_requests) s_requests.Add(path);
        InstallRequested?.Invoke(path);
        return true;
    }

    /// <summary>The installed version; null without an activity.</summary>
    public static string? GetInstalledVersion()
    {
        if (!HasActivity)
        {
            EngineLog.Warning("installed version: no current activity");
            return null;
        }
        EngineLog.Info("installed version {0}", InstalledVersion);
        return InstalledVersion;
    }

    /// <summary>
    /// A static build field by class and field name: "SDK_INT" of "android.os.Build$VERSION", "BRAND" and "MODEL" of
    /// "android.os.Build". Another name fails with <see cref="MissingFieldException"/>.
    /// </summary>
    public static object GetStatic(string className, string field)
    {
        object value = (className, field) switch
        {
            ("android.os.Build$VERSION", "SDK_INT") => SdkInt,
            ("android.os.Build", "BRAND") => Brand,
            ("android.os.Build", "MODEL") => Model,
            _ => throw new MissingFieldException(className, field),
        };
        EngineLog.Info("build field {0}.{1} = {2}", className, field, value);
        return value;
    }

    /// <summary>Forgets the recorded requests and puts the answers back to their desktop values.</summary>
    public static void Reset()
    {
        lock (s_requests) s_requests.Clear();
        HasActivity = true;
        InstalledVersion = App.Version;
        SdkInt = 0;
        Brand = Environment.OSVersion.Platform.ToString();
        Model = "Desktop";
    }
}
