using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Application services: storage paths, frame rate, quitting, addresses, platform facts and the log-message event.
/// </summary>
public static partial class App
{
    /// <summary>Screen never dims.</summary>
    public const int NeverSleep = -1;

    /// <summary>Screen dims as the system settings say.</summary>
    public const int SystemSetting = -2;

    private static int s_targetFrameRate = -1;
    private static volatile bool s_quitRequested;
    private static int s_handlersInstalled;

    /// <summary>
    /// Frames per second the loop aims at; 0 or less means the back end's default (60 for a window, no waiting
    /// when headless).
    /// </summary>
    public static int TargetFrameRate
    {
        get => s_targetFrameRate;
        set => s_targetFrameRate = value;
    }

    /// <summary>Screen sleep time-out in seconds, or <see cref="NeverSleep"/> / <see cref="SystemSetting"/>.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>Whether the loop keeps running while the window has no focus.</summary>
    public static bool RunInBackground { get; set; } = true;

    public static RuntimePlatform Platform
    {
        get
        {
            if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return RuntimePlatform.WindowsPlayer;
            if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return RuntimePlatform.OSXPlayer;
            return RuntimePlatform.LinuxPlayer;
        }
    }

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Always true while the program runs (there is no editor).</summary>
    public static bool IsPlaying => true;

    public static bool IsEditor => false;

    /// <summary>The program's version text.</summary>
    public static string Version { get; set; } =
        System.Reflection.Assembly.GetEntryAssembly()?.GetName().Version?.ToString() ?? "1.0";

    /// <summary>The package identifier (desktop: company and product).</summary>
    public static string Identifier { get; set; } = "com.default.client";

    /// <summary>
    /// Desktop: the local network counts as reachability (any interface up). Set
    /// <see cref="SimulatedReachability"/> to force a value.
    /// </summary>
    public static NetworkReachability InternetReachability
    {
        get
        {
            if (SimulatedReachability is { } forced) return forced;
            try
            {
                return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable()
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }
            catch (System.Net.NetworkInformation.NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    public static NetworkReachability? SimulatedReachability { get; set; }

    /// <summary>The system language from the UI culture, unless <see cref="SimulatedLanguage"/> is set.</summary>
    public static SystemLanguage SystemLanguage
    {
        get
        {
            if (SimulatedLanguage is { } forced) return forced;
            var culture = System.Globalization.CultureInfo.CurrentUICulture;
            string n = culture.Name;
            if (n.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            {
                return n.Contains("Hant", StringComparison.OrdinalIgnoreCase) || n.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                    || n.EndsWith("HK", StringComparison.OrdinalIgnoreCase) ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
            }
            string two = culture.TwoLetterISOLanguageName;
            return two switch
            {
                "en" => SystemLanguage.English, "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean,
                "fr" => SystemLanguage.French, "de" => SystemLanguage.German, "es" => SystemLanguage.Spanish,
                "it" => SystemLanguage.Italian, "pt" => SystemLanguage.Portuguese, "ru" => SystemLanguage.Russian,
                "th" => SystemLanguage.Thai, "vi" => SystemLanguage.Vietnamese, "id" => SystemLanguage.Indonesian,
                "tr" => SystemLanguage.Turkish, "ar" => SystemLanguage.Arabic, "nl" => SystemLanguage.Dutch,
                "pl" => SystemLanguage.Polish, "sv" => SystemLanguage.Swedish, "uk" => SystemLanguage.Ukrainian,
                _ => SystemLanguage.Unknown,
            };
        }
    }

    public static SystemLanguage? SimulatedLanguage { get; set; }

    /// <summary>True once <see cref="Quit"/> was called; the loop ends after the current frame.</summary>
    public static bool IsQuitRequested => s_quitRequested;

    /// <summary>Raised once on the main thread when the application quits, after the quit hooks.</summary>
    public static event Action? Quitting;

    /// <summary>
    /// Raised for every engine log message, on the thread that logged it (any thread). Handlers must be quick
    /// and thread-safe; an exception from one is swallowed.
    /// </summary>
    public static event LogCallback? LogMessage;

    /// <summary>Asks the loop to quit at the end of the current frame (quit hooks run once).</summary>
    public static void Quit() => s_quitRequested = true;

    /// <summary>Desktop: logs the address (nothing is launched).</summary>
    public static void OpenUrl(string url)
    {
        EngineLog.Info("OpenUrl: " + url);
        UrlOpened?.Invoke(url);
    }

    /// <summary>Raised by <see cref="OpenUrl"/> with the address (for tests and hosts).</summary>
    public static event Action<string>? UrlOpened;

    internal static void RaiseLogMessage(string condition, string stackTrace, LogType type)
    {
        LogCallback? handlers = LogMessage;
        if (handlers is null) return;
        foreach (LogCallback h in handlers.GetInvocationList())
        {
            try
            {
                h(condition, stackTrace, type);
            }
            catch
            {
                // A failing log handler must not take the logging thread down.
            }
        }
    }

    internal static void RaiseQuitting()
    {
        try { Quitting?.Invoke(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    /// <summary>Feeds unhandled and unobserved exceptions into the log-message event (once per process).</summary>
    internal static void InstallUnhandledHandlers()
    {
        if (Interlocked.Exchange(ref s_handlersInstalled, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) EngineLog.Exception(ex);
            else EngineLog.Write("Unhandled exception: " + e.ExceptionObject, string.Empty, LogType.Exception);
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            EngineLog.Exception(e.Exception);
            e.SetObserved();
        };
    }

    internal static void ResetRunState()
    {
        s_quitRequested = false;
        s_targetFrameRate = -1;
        SleepTimeout = SystemSetting;
        Quitting = null;
        UrlOpened = null;
    }
}
