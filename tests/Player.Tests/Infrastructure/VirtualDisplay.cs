using System.Diagnostics;

namespace Player.Tests.Infrastructure;

/// <summary>
/// The X display for window tests: the one in DISPLAY, else a private Xvfb started once for this test run
/// (and stopped when the test process exits). Null when neither can be had.
/// </summary>
internal static class VirtualDisplay
{
    private static readonly Lazy<string?> s_display = new(Find);
    private static Process? s_xvfb;

    public static string? Display => s_display.Value;

    public static string Why { get; private set; } = "";

    private static string? Find()
    {
        string? env = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(env))
            return env;
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            Why = "DISPLAY is not set and Xvfb is not installed";
            return null;
        }
        for (int n = 140; n < 160; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock"))
                continue;
            var psi = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (string a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
                Thread.Sleep(50); // no event to wait on: the server creates its socket when ready
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!p.HasExited)
                    p.Kill();
                continue;
            }
            s_xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try
                {
                    s_xvfb.Kill();
                }
                catch (InvalidOperationException)
                {
                }
            };
            return $":{n}";
        }
        Why = "Xvfb could not start a display";
        return null;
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
