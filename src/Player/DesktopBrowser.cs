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

    /// <summary>Makes the player open addresses in the browser.</summary>
    public static void Install() => App.UrlOpened += Open;

    public static void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.Warning("Not opened in the browser (not an http or https address): " + url);
            return;
        }
        var psi = Command(uri.AbsoluteUri);
        try
        {
            using var started = Starter(psi);
            EngineLog.Info($"Opened {uri.AbsoluteUri} with {psi.FileName}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Warning($"Cannot open {uri.AbsoluteUri} in the browser ({psi.FileName}): {e.Message}");
        }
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
