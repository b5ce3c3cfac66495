using System.Diagnostics;
using System.Text;

namespace Player.Tests.Infrastructure;

/// <summary>Runs the built player executable as a child process and collects its output.</summary>
internal static class PlayerProcess
{
    public static string PlayerDll
    {
        get
        {
            // The player's own output folder has its runtime config and native libraries beside it; it is the
            // test folder with tests/Player.Tests swapped for src/Player.
            string testDir = AppContext.BaseDirectory;
            string own = Path.Combine(testDir, "Player.dll");
            string mapped = testDir.Replace(Path.Combine("tests", "Player.Tests"), Path.Combine("src", "Player"));
            string candidate = Path.Combine(mapped, "Player.dll");
            if (File.Exists(candidate) && File.Exists(Path.Combine(mapped, "Player.runtimeconfig.json")))
                return candidate;
            if (File.Exists(Path.Combine(testDir, "Player.runtimeconfig.json")))
                return own;
            throw new FileNotFoundException("built Player.dll not found", candidate);
        }
    }

    public static Result Run(TimeSpan timeout, IDictionary<string, string> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(PlayerDll)!,
        };
        psi.ArgumentList.Add(PlayerDll);
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment)
            psi.Environment[k] = v;

        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.StandardInput.Close();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (output)
                return new Result(-1, true, output.ToString());
        }
        p.WaitForExit(); // drains the redirected streams
        lock (output)
            return new Result(p.ExitCode, false, output.ToString());
    }

    public sealed record Result(int ExitCode, bool TimedOut, string Output);
}
