using System.Diagnostics;
using Engine;

namespace Player;

/// <summary>
/// Opens the addresses that <see cref="App.OpenUrl"/> is asked to open in the desktop's browser ("xdg-open" on
/// Linux, "open" on macOS, the shell on Windows). Only absolute http and https addresses are handed on: the address
/// comes from the server, and another scheme could start any program.
/// </summary>
internal static class DesktopBrowser
{
    /// <summary>Starts the browser; what is started can be replaced (tests start nothing).</summary>
    public static Func<ProcessStartInfo, Process?> Starter { get; set; } = Process.Start;

    /// <summary>
    /// Told on the main thread when an address could not be opened, with the address and why: the opener could not be
    /// started, or it ended with an error (no browser on the desktop).
    /// </summary>
    public static Action<string, string>? Failed { get; set; }

    /// <summary>How a failure seen on another thread reaches the main thread (tests run it where it is).</summary>
    internal static Action<Action> Post { get; set; } = MainThread.Post;

    /// <summary>How long the opener is watched for an error; one still running then is taken to have opened it.</summary>
    internal static TimeSpan WatchTime { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Makes the player open addresses in the browser, and show in the launcher those it could not.</summary>
    public static void Install()
    {
        App.UrlOpened += Open;
        Failed = ShowInLauncher;
    }

    /// <summary>Puts a failure under the launcher's program offer, the address with it.</summary>
    internal static void ShowInLauncher(string url, string reason) => Tarn.StartInit.instance?.ShowOpenUrlFailure(url, reason);

    public static void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.Warning("Not opened in the browser (not an http or https address): " + url);
            Failed?.Invoke(url, "not an http or https address");
            return;
        }
        var psi = Command(uri.AbsoluteUri);
        Process? started;
        try
        {
            started = Starter(psi);
            EngineLog.Info($"Opened {uri.AbsoluteUri} with {psi.FileName}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Warning($"Cannot open {uri.AbsoluteUri} in the browser ({psi.FileName}): {e.Message}");
            Failed?.Invoke(uri.AbsoluteUri, $"{psi.FileName} could not be started: {e.Message}");
            return;
        }
        if (started != null) Watch(started, uri.AbsoluteUri, psi.FileName);
    }

    // The opener reports a desktop without a browser only through its exit code.
    private static void Watch(Process opener, string url, string name)
    {
        Task.Run(() =>
        {
            using (opener)
            {
                if (!opener.WaitForExit(WatchTime) || opener.ExitCode == 0) return;
                int code = opener.ExitCode;
                Post(() =>
                {
                    EngineLog.Warning($"Cannot open {url} in the browser: {name} ended with exit code {code}");
                    Failed?.Invoke(url, $"{name} ended with exit code {code}");
                });
            }
        });
    }

    /// <summary>The command that opens <paramref name="url"/> on this desktop.</summary>
    internal static ProcessStartInfo Command(string url)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(url) { UseShellExecute = true };
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }
}
