using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// Four producer threads post 10,000 calls each while the main thread pumps until all have run: the message
/// dispatcher against a concurrent queue of (callback, argument) pairs drained the same way. Figures are per post;
/// the callback is a static delegate, so any bytes are the carrier's.
/// </summary>
[MemoryDiagnoser]
public class DispatcherBench
{
    private const int Threads = 4;
    private const int PerThread = 10_000;
    private const int Total = Threads * PerThread;

    private static long s_sum;
    private static int s_ran;
    private static readonly Action<int> s_ranOne = static n =>
    {
        s_sum += n;
        s_ran++;
    };

    private MsgDispatcher _dispatcher;
    private ConcurrentQueue<(Action<int>, int)> _queue;
    private Thread[] _workers;
    private Barrier _start;
    private volatile int _mode;
    private volatile bool _stop;

    [GlobalSetup]
    public void Setup()
    {
        _dispatcher = new MsgDispatcher();
        _queue = new ConcurrentQueue<(Action<int>, int)>();
        _start = new Barrier(Threads + 1);
        _workers = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            _workers[t] = new Thread(Work) { IsBackground = true };
            _workers[t].Start();
        }
        // Warm both carriers to their steady capacity.
        QueuePosts();
        DispatcherPosts();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stop = true;
        _start.SignalAndWait();
        foreach (var w in _workers) w.Join();
    }

    private void Work()
    {
        while (true)
        {
            _start.SignalAndWait();
            if (_stop) return;
            if (_mode == 0)
                for (int i = 0; i < PerThread; i++) _queue.Enqueue((s_ranOne, i));
            else
                for (int i = 0; i < PerThread; i++) _dispatcher.Message(s_ranOne, i);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Total)]
    public void QueuePosts()
    {
        _mode = 0;
        s_ran = 0;
        _start.SignalAndWait();
        while (s_ran < Total)
            while (_queue.TryDequeue(out var item)) item.Item1(item.Item2);
    }

    [Benchmark(OperationsPerInvoke = Total)]
    public void DispatcherPosts()
    {
        _mode = 1;
        s_ran = 0;
        _start.SignalAndWait();
        while (s_ran < Total) _dispatcher.Update();
    }
}
