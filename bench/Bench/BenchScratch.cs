#nullable enable

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// Where benchmarks keep their scratch files: below one folder per run, "bench-HOSTPID-UNIQUE" in the temporary
/// folder, which the run's host process deletes when it ends, on Ctrl-C and on SIGTERM (the benchmark processes it
/// starts find the folder through an environment variable it sets). The folders of runs whose host is gone (killed
/// outright) are deleted when the next run starts.
/// </summary>
internal static class BenchScratch
{
    private const string Variable = "BENCH_SCRATCH_ROOT";
    private const string Prefix = "bench-";

    private static readonly Lazy<string> s_root = new(() => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } root
        ? Directory.CreateDirectory(root).FullName
        : CreateRoot());

    private static PosixSignalRegistration[]? s_signals;

    /// <summary>The run's folder.</summary>
    public static string Root => s_root.Value;

    /// <summary>A new unique path below the run's folder, for one benchmark's scratch files (not yet made).</summary>
    public static string Folder(string name) => Path.Combine(Root, name + "-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Makes this process the run's host: folders of runs that are gone are deleted, the run's folder is made, handed
    /// to the processes it starts and deleted at its end.
    /// </summary>
    public static void InstallHost()
    {
        Environment.SetEnvironmentVariable(Variable, null);
        SweepStale();
        string root = Root;
        Environment.SetEnvironmentVariable(Variable, root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(root);
        // The handler does not cancel the signal: the run ends as before, without its scratch files.
        s_signals = [PosixSignalRegistration.Create(PosixSignal.SIGINT, _ => Delete(root)),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => Delete(root))];
    }

    private static string CreateRoot()
        => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), Prefix + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>Deletes the run folders whose host process is no longer there.</summary>
    internal static void SweepStale()
    {
        foreach (string dir in Directory.EnumerateDirectories(Path.GetTempPath(), Prefix + "*"))
        {
            string[] parts = Path.GetFileName(dir).Split('-');
            if (parts.Length != 3 || parts[2].Length != 32 || !int.TryParse(parts[1], out int pid) || IsRunning(pid)) continue;
            Delete(dir);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static void Delete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a file still held: the next run's sweep takes it
        }
    }
}
