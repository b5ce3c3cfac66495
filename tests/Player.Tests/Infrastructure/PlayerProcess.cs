using System.Diagnostics;
using System.Text;

namespace Player.Tests.Infrastructure;

/// <summary>Runs the built player executable as a child process and collects its output.</summary>
internal static class PlayerProcess
{
    /// <summary>How long a test waits for one run of the player.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>An environment without a display: the player runs headless.</summary>
    public static readonly IReadOnlyDictionary<string, string> NoDisplay = new Dictionary<string, string> { ["DISPLAY"] = "" };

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

    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var running = Start(environment, args);
        return running.WaitForExit(timeout);
    }

    /// <summary>Runs the player of another folder (<paramref name="dll"/>) to its end.</summary>
    public static Result RunDll(string dll, TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var running = Start(dll, environment, args);
        return running.WaitForExit(timeout);
    }

    /// <summary>Starts the player and leaves it running; dispose kills it if it is still there.</summary>
    public static Running Start(IReadOnlyDictionary<string, string> environment, params string[] args)
        => Start(PlayerDll, environment, args);

    private static Running Start(string dll, IReadOnlyDictionary<string, string> environment, string[] args)
        => StartDll(dll, Path.GetDirectoryName(dll)!, environment, args);

    /// <summary>
    /// Starts the player with SIGINT and SIGTERM at their default handling, as a program run from a terminal has
    /// them. A test run started in the background of a script inherits SIGINT ignored, and a program keeps a signal
    /// ignored that it was started with.
    /// </summary>
    public static Running StartWithDefaultSignals(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        string dll = PlayerDll;
        var psi = StartInfo("env", Path.GetDirectoryName(dll)!, environment);
        psi.ArgumentList.Add("--default-signal=INT,TERM");
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(dll);
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        return new Running(psi);
    }

    /// <summary>Starts any built program (<paramref name="dll"/>) in <paramref name="workingDirectory"/>.</summary>
    public static Running StartDll(string dll, string workingDirectory, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var psi = StartInfo("dotnet", workingDirectory, environment);
        psi.ArgumentList.Add(dll);
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        return new Running(psi);
    }

    private static ProcessStartInfo StartInfo(string program, string workingDirectory, IReadOnlyDictionary<string, string> environment)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        foreach (var (k, v) in environment)
            psi.Environment[k] = v;
        return psi;
    }

    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _output = new();

        public Running(ProcessStartInfo psi)
        {
            _process = new Process { StartInfo = psi };
            _process.OutputDataReceived += (_, e) => Append(e.Data);
            _process.ErrorDataReceived += (_, e) => Append(e.Data);
            _process.Start();
            _process.StandardInput.Close();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public bool HasExited => _process.HasExited;

        /// <summary>The process id (for sending it a signal).</summary>
        public int Id => _process.Id;

        public string Output
        {
            get
            {
                lock (_output)
                    return _output.ToString();
            }
        }

        public Result WaitForExit(TimeSpan timeout)
        {
            if (!_process.WaitForExit(timeout))
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
                return new Result(-1, true, Output);
            }
            _process.WaitForExit(); // drains the redirected streams
            return new Result(_process.ExitCode, false, Output);
        }

        /// <summary>Ends the process at once, as a crash would.</summary>
        public void Kill()
        {
            if (_process.HasExited) return;
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
            _process.Dispose();
        }

        private void Append(string? line)
        {
            if (line == null)
                return;
            lock (_output)
                _output.AppendLine(line);
        }
    }

    public sealed record Result(int ExitCode, bool TimedOut, string Output);
}
