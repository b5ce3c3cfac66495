using System.Diagnostics;

namespace Player.Tests.Infrastructure;

/// <summary>
/// The X display for window tests: the one in DISPLAY, else a private Xvfb started once for this test run;
/// this process stays connected to it while the tests run.
/// Null when neither can be had (see <see cref="Why"/>).
/// </summary>
/// <remarks>
/// The private server picks a free display itself and reports it when it accepts connections (-displayfd),
/// and ends when its last client leaves (-terminate): this process keeps one connection open for its whole
/// life, so the server goes with it even if the test host crashes.
/// </remarks>
internal static class VirtualDisplay
{
    private static readonly Lazy<string?> s_display = new(Find);
    private static Process? s_xvfb;
    private static IntPtr s_connection;

    public static string? Display => s_display.Value;

    public static string Why { get; private set; } = "";

    private static string? Find()
    {
        string? env = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(env))
        {
            // Holding a connection keeps the server from resetting (and refusing clients) between two players.
            s_connection = X11.Connect(env);
            if (s_connection == IntPtr.Zero)
            {
                Why = $"the X display {env} cannot be opened";
                return null;
            }
            AppDomain.CurrentDomain.ProcessExit += (_, _) => X11.Disconnect(s_connection);
            return env;
        }
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            Why = "DISPLAY is not set and Xvfb is not installed";
            return null;
        }
        var psi = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { "-displayfd", "1", "-terminate", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            if (!p.HasExited)
                p.Kill();
            Why = "Xvfb did not report a display";
            return null;
        }
        string display = $":{number}";
        s_connection = X11.Connect(display);
        if (s_connection == IntPtr.Zero)
        {
            p.Kill();
            Why = $"Xvfb started on {display} but refuses connections";
            return null;
        }
        s_xvfb = p;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => X11.Disconnect(s_connection);
        return display;
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            string candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
