/*
 * Pins how MsgDispatcher behaves: Message stores a callback together with its arguments, and
 * Update runs what is waiting on the thread that calls it. The tests cover posting from several
 * threads, callbacks that throw, and callbacks that post or pump again while a batch is running.
 * Each test builds its own dispatcher, so no queue is shared between them.
 */
using Common.Tests.Infrastructure;

namespace Common.Tests.Foundation.Dispatcher;

public class MsgDispatcherTests
{
    [Fact]
    public void PostsFromManyThreadsEachRunOnceOnThePumpingThreadInPostingOrder()
    {
        const int threads = 4, perThread = 20_000;
        var d = new MsgDispatcher();
        var counts = new int[threads, perThread];
        var lastSeen = new int[threads];
        Array.Fill(lastSeen, -1);
        bool outOfOrder = false;
        int pumpThread = Environment.CurrentManagedThreadId;
        bool wrongThread = false;
        int ran = 0;
        // These counters take no lock because the callbacks are expected on the pumping thread
        // alone, which wrongThread checks. Order is judged per producer, since posts of different
        // threads may interleave in any way.
        Action<int, int> record = (t, i) =>
        {
            counts[t, i]++;
            if (i <= lastSeen[t]) outOfOrder = true;
            lastSeen[t] = i;
            if (Environment.CurrentManagedThreadId != pumpThread) wrongThread = true;
            ran++;
        };
        // The gate holds the producers until all four have been started, so that their posts
        // really overlap.
        using var start = new ManualResetEventSlim();
        var producers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.Wait();
            for (int i = 0; i < perThread; i++)
            {
                // Every arity goes through the same queue.
                switch (i % 4)
                {
                    case 0: d.Message(record, t, i); break;
                    case 1: d.Message(p => record(p.t, p.i), (t, i)); break;
                    case 2: d.Message((a, b, c) => record(a, b + c), t, i, 0); break;
                    // A for loop has one i for all its rounds. Without the copies the closure
                    // would record whatever i had become by the time of the pump.
                    default: int ti = t, ii = i; d.Message(() => record(ti, ii)); break;
                }
            }
        })).ToList();
        producers.ForEach(p => p.Start());
        start.Set();
        while (producers.Any(p => p.IsAlive)) d.Update();
        // A producer can post and end after the loop's last Update but before the IsAlive check,
        // so one more pump drains the rest.
        d.Update();

        Assert.Equal(threads * perThread, ran);
        for (int t = 0; t < threads; t++)
            for (int i = 0; i < perThread; i++)
                Assert.Equal(1, counts[t, i]);
        Assert.False(outOfOrder);
        Assert.False(wrongThread);
    }

    [Fact]
    public void ArgumentsAreTakenAtPostingAndACallbackPostingAgainRunsAtTheNextUpdate()
    {
        var d = new MsgDispatcher();
        var got = new List<string>();
        string text = "first";
        d.Message(s => got.Add(s), text);
        text = "changed";
        d.Message(() => d.Message(() => got.Add("posted inside")));
        d.Update();
        Assert.Equal(new[] { "first" }, got);
        d.Update();
        Assert.Equal(new[] { "first", "posted inside" }, got);
        d.Update();
        Assert.Equal(2, got.Count);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheNextStillRuns()
    {
        using var log = new LogCapture();
        var d = new MsgDispatcher();
        bool next = false;
        d.Message(() => throw new InvalidOperationException("boom"));
        // A null callback neither throws here nor logs an exception: the check below still finds
        // "boom" alone.
        d.Message(null);
        d.Message(() => next = true);
        d.Update();
        Assert.True(next);
        Assert.Equal("boom", Assert.Single(log.Log.Exceptions).Message);
    }

    [Fact]
    public void AnUpdateFromInsideACallbackRunsTheRestOfTheBatchThenTheNewPostsEachOnce()
    {
        var d = new MsgDispatcher();
        var got = new List<string>();
        // The nested Update first finishes the outer batch with y, then runs the new posts w and
        // z, and only then does the first callback reach "x done".
        d.Message(() =>
        {
            got.Add("x");
            d.Message(() => got.Add("w"));
            d.Message(() => got.Add("z"));
            d.Update();
            got.Add("x done");
        });
        d.Message(() => got.Add("y"));
        d.Update();
        Assert.Equal(new[] { "x", "y", "w", "z", "x done" }, got);
        d.Update();
        Assert.Equal(5, got.Count);
    }

    [Fact]
    public void ACallbackThatPostsAndPumpsDoesNotRecurseWithoutEnd()
    {
        var d = new MsgDispatcher();
        int inner = 0;
        d.Message(() => { d.Message(() => inner++); d.Update(); });
        d.Update();
        Assert.Equal(1, inner);

        // Each run posts itself again and pumps: the nesting stops at a bound, and the post left over waits.
        int runs = 0;
        Action again = null!;
        again = () => { runs++; d.Message(again); d.Update(); };
        d.Message(again);
        d.Update();
        int first = runs;
        Assert.InRange(first, 2, 64);
        d.Update();
        // The second Update starts from the one post left over and nests just as deep, so the
        // total doubles: 8 runs would become 16.
        Assert.Equal(2 * first, runs);
    }

    [Fact]
    public void ANestedUpdateKeepsAThrowingCallbackFromStoppingTheOthers()
    {
        using var log = new LogCapture();
        var d = new MsgDispatcher();
        var got = new List<int>();
        // The nested Update is the one that meets the throwing callback, so the exception must be
        // caught there for 3 to run.
        d.Message(() => { got.Add(1); d.Update(); });
        d.Message(() => throw new InvalidOperationException("inner"));
        d.Message(() => got.Add(3));
        d.Update();
        Assert.Equal(new[] { 1, 3 }, got);
        Assert.Equal("inner", Assert.Single(log.Log.Exceptions).Message);
    }
}
