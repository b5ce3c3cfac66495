using BenchmarkDotNet.Attributes;
using XTools;

namespace Bench;

/// <summary>One tick over 10,000 live entries: the frame list against a plain list of the same callbacks with the same keep-or-drop pass.</summary>
[MemoryDiagnoser]
public class FrameListBench
{
    private const int Entries = 10_000;
    private TimerFrame _frames;
    private List<Func<bool>> _plain;
    private List<Func<bool>> _spare;
    private static int s_calls;

    [GlobalSetup]
    public void Setup()
    {
        _frames = new TimerFrame();
        _plain = new List<Func<bool>>(Entries);
        _spare = new List<Func<bool>>(Entries);
        // Each registration is a callback of its own, as the system's are (a closure over its state).
        for (int i = 0; i < Entries; ++i)
        {
            int k = i;
            Func<bool> keep = () =>
            {
                s_calls += k & 1;
                return true;
            };
            _frames.Add(keep);
            _plain.Add(keep);
        }
        // Let both reach their steady capacity.
        _frames.Update();
        PlainTick();
    }

    [Benchmark(Baseline = true)]
    public void PlainTick()
    {
        var run = _plain;
        _plain = _spare;
        _spare = run;
        for (int i = 0; i < run.Count; ++i)
        {
            var f = run[i];
            try
            {
                if (f()) _plain.Add(f);
            }
            catch (Exception)
            {
            }
        }
        run.Clear();
    }

    [Benchmark]
    public void FrameListTick() => _frames.Update();
}
