/*
 * Four background threads are started once in Setup and then reused, so thread creation stays out
 * of the measured time. Run stores the logging call in a shared field and meets the workers at the
 * start barrier; each makes its calls and meets Run again at the end barrier. Cleanup releases the
 * workers a last time with the stop flag set.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Serilog;

namespace Bench;

/// <summary>
/// The same three loggers with four producer threads logging at once; the figure is the cost per line
/// (all threads together), so contention on a shared lock shows.
/// </summary>
[MemoryDiagnoser]
public class LoggerContendedBench
{
    private const int Threads = 4;
    private const int PerThread = 2000;
    private const string Format = "value {0} of {1}";
    private readonly object _a = "alpha";
    private readonly object _b = "beta";
    private string _root;
    private LoggerBaseline _locked;
    private Serilog.Core.Logger _serilog;
    private Thread[] _workers;
    private Barrier _start;
    private Barrier _end;
    private Action _call;
    private volatile bool _stop;

    [GlobalSetup]
    public void Setup()
    {
        _root = BenchScratch.Folder("bench-logger-mt");
        App.UseRoot(_root);
        EngineLog.EchoToConsole = false;
        global::Logger.CreateInstance();
        _locked = new LoggerBaseline(Path.Combine(_root, "locked.log"));
        _serilog = new LoggerConfiguration()
            .WriteTo.Async(a => a.File(Path.Combine(_root, "serilog.log"), buffered: true))
            .CreateLogger();

        // Four workers plus the thread calling Run make five participants; with fewer arrivals the
        // barrier stays closed.
        _start = new Barrier(Threads + 1);
        _end = new Barrier(Threads + 1);
        _workers = new Thread[Threads];
        for (int t = 0; t < Threads; ++t)
        {
            _workers[t] = new Thread(Work) { IsBackground = true };
            _workers[t].Start();
        }
    }

    private void Work()
    {
        while (true)
        {
            _start.SignalAndWait();
            // Checked right after the start barrier, so a worker that is stopping makes no calls
            // and never reaches the end barrier.
            if (_stop) return;
            var call = _call;
            for (int i = 0; i < PerThread; ++i) call();
            _end.SignalAndWait();
        }
    }

    private void Run(Action call)
    {
        // Must be set before the start barrier, whose release lets the workers read it.
        _call = call;
        _start.SignalAndWait();
        _end.SignalAndWait();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The flag goes up before the barrier opens, otherwise the workers would run another round
        // and block at the end barrier.
        _stop = true;
        _start.SignalAndWait();
        global::Logger.Instance?.Release();
        _locked.Dispose();
        _serilog.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private void LockedWrite() => _locked.Write(Format, _a, _b);

    private void SerilogWrite() => _serilog.Information("value {A} of {B}", _a, _b);

    private void LoggerWrite() => global::Logger.LogDebug(Format, _a, _b);

    /// <summary>
    /// One invocation logs 4 * 2000 = 8000 lines, and the reported time is divided by that number.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Threads * PerThread)]
    public void LockedStreamWriter4Threads() => Run(LockedWrite);

    [Benchmark(OperationsPerInvoke = Threads * PerThread)]
    public void SerilogAsyncFile4Threads() => Run(SerilogWrite);

    [Benchmark(OperationsPerInvoke = Threads * PerThread)]
    public void FileLogger4Threads() => Run(LoggerWrite);
}
