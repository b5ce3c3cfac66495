/*
 * Tests TimerFrame, a list of callbacks that Update runs once per tick. A callback returning bool
 * stays for as long as it answers true; one without a result runs once, and one that throws is
 * logged and dropped. Add returns the entry object, whose handler and cancel flag can be changed
 * between ticks. Dropped entries go back to a pool for later Add calls, so a reference kept too
 * long may belong to another registration.
 */
using Common.Tests.Infrastructure;
using XTools;

namespace Common.Tests.Foundation.Frame;

public class TimerFrameTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    public void ABoolCallbackRunsWhileItAnswersTrue(int trues, int expectedRuns)
    {
        var list = new TimerFrame();
        int runs = 0;
        // The run that answers false counts too: with trues = 3, runs 1 to 3 answer true and the
        // fourth ends it.
        list.Add(() => ++runs <= trues);
        for (int i = 0; i < 10; ++i) list.Update();
        Assert.Equal(expectedRuns, runs);
    }

    [Fact]
    public void CallbacksWithoutResultRunOnce()
    {
        var list = new TimerFrame();
        var seen = new List<string>();
        list.Add(() => seen.Add("plain"));
        list.Add<string>(s => seen.Add(s), "arg");
        list.Update();
        list.Update();
        Assert.Equal(new[] { "plain", "arg" }, seen);
    }

    [Fact]
    public void ARegistrationInsideACallbackRunsNextTickAheadOfItsRegistrar()
    {
        var list = new TimerFrame();
        var order = new List<string>();
        int tick = 0;
        list.Add(() =>
        {
            order.Add("outer" + tick);
            // The new entry waits for the next tick, then runs ahead of the callback that added
            // it. It reads tick when it runs, hence "inner1". All three answer false in tick 1, so
            // tick 2 is silent.
            if (tick == 0) list.Add(() => { order.Add("inner" + tick); return false; });
            return tick < 1;
        });
        list.Add(() => { order.Add("second" + tick); return tick < 1; });
        for (; tick < 3; ++tick) list.Update();
        Assert.Equal(new[] { "outer0", "second0", "inner1", "outer1", "second1" }, order);
    }

    [Fact]
    public void EntriesDroppedAndAddedBetweenTicksLeaveTheOthersInOrder()
    {
        var list = new TimerFrame();
        var order = new List<string>();
        int tick = 0;
        // name, and the tick from which it answers false
        foreach (var (name, last) in new[] { ("a", 9), ("b", 0), ("c", 9), ("d", 1), ("e", 9) })
            list.Add(() => { order.Add(name + tick); return tick < last; });
        for (; tick < 4; ++tick)
        {
            // Added between ticks, f goes to the end of the list, unlike an entry added from
            // inside a callback.
            if (tick == 2) list.Add(() => { order.Add("f" + tick); return true; });
            list.Update();
        }
        // An entry still runs in the tick in which it answers false: b appears in tick 0 and d in
        // tick 1 for the last time. The gaps they leave must not reorder a, c and e.
        Assert.Equal(
            "a0 b0 c0 d0 e0 a1 c1 d1 e1 a2 c2 e2 f2 a3 c3 e3 f3",
            string.Join(" ", order));
    }

    [Fact]
    public void ACancelledEntryIsNeverCalledAndItsObjectGoesToTheNextRegistration()
    {
        var list = new TimerFrame();
        int runs = 0;
        var entry = list.Add(() => { ++runs; return true; });
        list.Update();
        // Cancelling only sets a flag; the next Update drops the entry without calling it. Handler
        // and flag are cleared on the way to the pool, otherwise the next registration would start
        // out cancelled.
        entry.bCannel = true;
        list.Update();
        list.Update();
        Assert.Equal(1, runs);
        Assert.Null(entry.fun);
        Assert.False(entry.bCannel);

        var next = list.Add(() => true);
        Assert.Same(entry, next);
    }

    [Fact]
    public void AnEntryDroppedByFalseIsReusedInDropOrder()
    {
        var list = new TimerFrame();
        var a = list.Add(() => false);
        var b = list.Add(() => false);
        list.Update();
        // Both went back to the pool, b last: the pool hands out b first.
        Assert.Same(b, list.Add(() => true));
        Assert.Same(a, list.Add(() => true));
    }

    [Fact]
    public void AnEntryWithoutHandlerIsLoggedAndDroppedWithoutStoppingTheRun()
    {
        using var capture = new LogCapture();
        var list = new TimerFrame();
        var broken = list.Add(() => true);
        // An entry whose handler is missing is logged once, at the first Update, and then dropped.
        broken.fun = null;
        int runs = 0;
        list.Add(() => { ++runs; return true; });
        list.Update();
        list.Update();
        Assert.Equal(2, runs);
        Assert.IsType<NullReferenceException>(Assert.Single(capture.Log.Exceptions));
        // Such an entry is not what the next Add hands out, whereas entries dropped after a false
        // answer or an exception are reused.
        Assert.NotSame(broken, list.Add(() => false));
    }

    /// <summary>
    /// Each name picks a way to swap the handler: by assigning the field, through Reset, with a
    /// handler that has no result, or with a wrapper around null.
    /// </summary>
    public static TheoryData<string> Replacements => new() { "field", "reset", "once", "missing" };

    [Theory]
    [MemberData(nameof(Replacements))]
    public void AHandlerPutInPlaceOfTheRegisteredOneIsTheOneCalled(string how)
    {
        var list = new TimerFrame();
        int original = 0, replacement = 0;
        var entry = list.Add(() => { ++original; return true; });
        list.Update();
        // Answers true the first time and false the second, so a replacement of this kind runs
        // exactly twice.
        bool Counted() => ++replacement < 2;
        switch (how)
        {
            case "field": entry.fun = new HandlerFunc(Counted); break;
            case "reset": entry.Reset(new HandlerFunc(Counted)); break;
            case "once": entry.fun = new XTools.Handler(() => ++replacement); break;
            // A wrapper around a null delegate is not the same as a null field: nothing is called,
            // and the entry ends up in the pool like one that answered false.
            default: entry.fun = new HandlerFunc(null); break;
        }
        for (int i = 0; i < 4; ++i) list.Update();
        Assert.Equal(1, original);
        Assert.Equal(how switch { "once" => 1, "missing" => 0, _ => 2 }, replacement);
        // Its last answer was false: the entry went back to the pool.
        Assert.Same(entry, list.Add(() => false));
    }

    public static TheoryData<string> ThrowingArities => new() { "none", "one", "two", "three" };

    [Theory]
    [MemberData(nameof(ThrowingArities))]
    public void AThrowingCallbackIsLoggedOnceAndDroppedWhileTheOthersRun(string arity)
    {
        using var capture = new LogCapture();
        var list = new TimerFrame();
        int before = 0, after = 0;
        list.Add(() => { ++before; return true; });
        // Each arity is tested because each stores and passes its arguments in its own way, and an
        // exception must be contained in all of them.
        var entry = arity switch
        {
            "none" => list.Add(() => throw new InvalidOperationException()),
            "one" => list.Add<int>(_ => throw new InvalidOperationException(), 1),
            "two" => list.Add<int, int>((_, _) => throw new InvalidOperationException(), 1, 2),
            _ => list.Add<int, int, int>((_, _, _) => throw new InvalidOperationException(), 1, 2, 3),
        };
        list.Add(() => { ++after; return true; });

        list.Update();
        list.Update();

        Assert.IsType<InvalidOperationException>(Assert.Single(capture.Log.Exceptions));
        // The neighbours on both sides run in both ticks, so the failure neither cuts the tick
        // short nor makes the next entry be skipped.
        Assert.Equal((2, 2), (before, after));
        // The dropped entry went back to the pool.
        Assert.Same(entry, list.Add(() => false));
    }

    [Fact]
    public void StoredArgumentsReachTheCallback()
    {
        var list = new TimerFrame();
        var seen = new List<string>();
        // The joined text shows that each argument arrives in its own place and type: 1 and "x"
        // give "1x", and 2, "y" and 'z' give "2yz".
        list.Add<int, string>((a, b) => { seen.Add(a + b); return false; }, 1, "x");
        list.Add<int, string, char>((a, b, c) => { seen.Add(a + b + c); return false; }, 2, "y", 'z');
        list.Add<string>(s => { seen.Add(s); return false; }, "w");
        list.Update();
        Assert.Equal(new[] { "1x", "2yz", "w" }, seen);
    }
}
