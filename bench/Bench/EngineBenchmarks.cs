using BenchmarkDotNet.Attributes;
using Engine;
using Platform.Headless;

namespace Bench;

/// <summary>
/// One engine frame with 10,000 behaviours that update, against a plain loop over delegates to the same work.
/// Targets: no allocation per frame in steady state; the frame within 1.15x of the plain loop.
/// </summary>
/// <remarks>
/// Each row runs in three processes: how fast a loop over 10,000 objects spread over the heap runs here is decided
/// per process (the same code in the same layout took 17.5 or 25 us from one process to the next), and one
/// process per row made the ratio the luck of two draws.
/// </remarks>
[SimpleJob(launchCount: 3, warmupCount: 5, iterationCount: 15)]
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private const int Count = 10_000;

    private HeadlessEngine _engine = null!;
    private Action[] _delegates = null!;

    public sealed class Spinner : Behaviour
    {
        public int Value;

        public void Spin() => Value++;

        protected override void OnUpdate() => Value++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new HeadlessEngine();
        _delegates = new Action[Count];
        for (int i = 0; i < Count; i++)
        {
            var s = new SceneObject("s" + i).AddComponent<Spinner>();
            _delegates[i] = s.Spin;
        }
        // First runs and list growth happen once, outside the measured frames.
        _engine.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainDelegateLoop()
    {
        Action[] d = _delegates;
        for (int i = 0; i < d.Length; i++) d[i]();
    }

    [Benchmark]
    public void EngineFrame() => _engine.Step();
}
