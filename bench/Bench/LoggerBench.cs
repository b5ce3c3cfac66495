using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Serilog;

namespace Bench;

/// <summary>
/// Caller cost of one formatted log line: the file logger against a StreamWriter behind a lock writing the same lines and
/// against an asynchronous file sink. All three write to files in the same fresh folder, the same number of lines per
/// iteration: a count chosen per row by speed would have the fastest row write several times the others' bytes, tens of
/// gigabytes, until the page cache fills the memory and every write waits for reclaim, which times the disk and not the
/// caller.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 6, iterationCount: 40, invocationCount: LinesPerIteration)]
public class LoggerBench
{
    private const int LinesPerIteration = 1 << 20;

    private const string Format = "value {0} of {1}";
    private readonly object _a = "alpha";
    private readonly object _b = "beta";
    private string _root;
    private LoggerBaseline _locked;
    private Serilog.Core.Logger _serilog;

    [GlobalSetup]
    public void Setup()
    {
        _root = BenchScratch.Folder("bench-logger");
        App.UseRoot(_root);
        EngineLog.EchoToConsole = false;
        global::Logger.CreateInstance();
        _locked = new LoggerBaseline(Path.Combine(_root, "locked.log"));
        _serilog = new LoggerConfiguration()
            .WriteTo.Async(a => a.File(Path.Combine(_root, "serilog.log"), buffered: true))
            .CreateLogger();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        global::Logger.Instance?.Release();
        _locked.Dispose();
        _serilog.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void LockedStreamWriter() => _locked.Write(Format, _a, _b);

    [Benchmark]
    public void SerilogAsyncFile() => _serilog.Information("value {A} of {B}", _a, _b);

    [Benchmark]
    public void FileLogger() => global::Logger.LogDebug(Format, _a, _b);

    [Benchmark]
    public void FileLoggerPlainText() => global::Logger.LogDebug("a plain line without arguments");
}
