/*
 * Fixes the contract of a single event, for Event and its group-ordered relative EventM: who is
 * called, in what order, with which arguments, and what is logged when a callback fails. Callbacks
 * write to local lists, and the tests compare those lists with the exact sequence expected. Where
 * errors matter, a LogCapture is opened before the first fire and its recorded exceptions are
 * checked afterwards.
 */
using CommonBase;
using Common.Tests.Infrastructure;

namespace Common.Tests.Events;

public class EventTests
{
    [Fact]
    public void AFireAnswersWhetherAnySubscriberWasCalled()
    {
        var ev = new Event();
        Assert.False(ev.fireEvent());
        // The callback answers false, yet the fire answers true: the result tells that someone was
        // called, not what they answered.
        ev.subscribe(() => false);
        Assert.True(ev.fireEvent());
        // A null callback still yields a connection and counts towards Count, but that connection
        // reports itself as not connected.
        var none = ev.Subscribe((Action)null);
        Assert.Equal(2, ev.Count);
        Assert.False(none.connected());
    }

    [Fact]
    public void EventCallsInSubscriptionOrderAndEventMByGroupHighestFirst()
    {
        var order = new List<int>();
        var ev = new Event();
        var evm = new EventM();
        // Both events get the same groups in the same order. Event ignores them and calls 5, -1,
        // 10; EventM sorts them down to 10, 5, -1.
        foreach (int g in new[] { 5, -1, 10 })
        {
            ev.Subscribe(g, () => order.Add(g));
            evm.Subscribe(g, () => order.Add(g));
        }
        ev.fireEvent();
        Assert.Equal(new[] { 5, -1, 10 }, order);
        order.Clear();
        evm.fireEvent();
        Assert.Equal(new[] { 10, 5, -1 }, order);
        // A subscription without a group gets group -1.
        Assert.Equal(-1, ev.Subscribe(() => { }).group);
    }

    /// <summary>
    /// Factories rather than instances, so each theory case builds a fresh event inside the test.
    /// </summary>
    public static TheoryData<Func<EventCore>> Kinds => new() { () => new Event(), () => new EventM() };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AFalseAnswerStopsTheFireAndErrorsDoNot(Func<EventCore> make)
    {
        using var log = new LogCapture();
        EventCore ev = make();
        var calls = new List<string>();
        ev.Subscribe(() => calls.Add("a"));
        ev.Subscribe(() => { calls.Add("throws"); throw new InvalidOperationException("sub failed"); });
        // Only a callback with a bool answer can stop a fire; the throwing one before it is logged
        // and passed over. EventM gives the same sequence, so subscriptions made without a group
        // keep their order there too.
        ev.subscribe(() => { calls.Add("stops"); return false; });
        ev.Subscribe(() => calls.Add("never"));
        Assert.True(ev.fireEvent());
        Assert.Equal(new[] { "a", "throws", "stops" }, calls);
        Assert.Equal("sub failed", Assert.Single(log.Log.Exceptions).Message);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DisconnectingDuringAFireSkipsLaterConnectionsAndNewOnesWaitForTheNextFire(Func<EventCore> make)
    {
        EventCore ev = make();
        var calls = new List<string>();
        IConnection later = null;
        ev.Subscribe(() =>
        {
            calls.Add("first");
            // The connection is cut after the fire has begun and before its turn, so it must be
            // skipped. The subscription added next is not part of the running fire.
            later.disconnect();
            ev.Subscribe(() => calls.Add("new"));
        });
        later = ev.Subscribe(() => calls.Add("later"));
        ev.fireEvent();
        Assert.Equal(new[] { "first" }, calls);
        // The second fire calls "first" and the "new" added by the first fire; the "new" added
        // during this one waits again.
        ev.fireEvent();
        Assert.Equal(new[] { "first", "first", "new" }, calls);
        // A second disconnect does no harm. Unsubscribe answers false for a connection already
        // gone and for one that belongs to another event.
        later.disconnect();
        Assert.False(later.connected());
        Assert.False(ev.unsubscribe(later));
        Assert.False(ev.unsubscribe(new Event().Subscribe(() => { })));
    }

    [Fact]
    public void UnsubscribeAloneKeepsTheConnectionInRunningSnapshotsAndNestedFiresTakeTheirOwn()
    {
        var ev = new Event();
        var calls = new List<string>();
        IConnection second = null;
        int depth = 0;
        ev.Subscribe(() =>
        {
            calls.Add("outer" + depth);
            // Only the outermost call fires again; without the depth check the callback would
            // recurse without end.
            if (depth++ == 0)
            {
                ev.unsubscribe(second);
                ev.fireEvent();
            }
        });
        second = ev.Subscribe(() => calls.Add("second"));
        ev.fireEvent();
        // The nested fire starts after the unsubscribe, so it calls only "outer1". The outer fire
        // then goes on through its own earlier snapshot and still reaches "second", because
        // unsubscribe, unlike disconnect, leaves the connection connected.
        Assert.Equal(new[] { "outer0", "outer1", "second" }, calls);
        Assert.True(second.connected());
    }

    /// <summary>
    /// Writes a different text for each overload, so the list shows which arguments arrived; a null
    /// single argument also prints as "()".
    /// </summary>
    private sealed class Recorder : IAction
    {
        public readonly List<string> Calls = new();
        public void Action() => Calls.Add("()");
        public void Action(object p) => Calls.Add($"({p})");
        public void Action(object x, object y) => Calls.Add($"({x},{y})");
    }

    [Fact]
    public void EveryConnectionKindTakesItsArgumentsAndConvertsThem()
    {
        using var log = new LogCapture();
        var ev = new Event();
        var got = new List<string>();
        var rec = new Recorder();
        ev.subscribe(() => { got.Add("bool()"); return true; });
        ev.Subscribe(rec);
        ev.subscribe<int>(n => { got.Add("int " + n); return true; });
        ev.Subscribe<string>(s => got.Add("string " + (s ?? "null")));
        ev.subscribe<int, string>(0, (n, s) => { got.Add($"pair {n} {s}"); return true; });
        // Callbacks with fewer parameters take the leading arguments: the int one gets 7 and the
        // parameterless one gets none.
        ev.fireEvent(7, "two");
        // Null becomes 0 for the int callback and stays null for the string one. The pair callback
        // adds nothing, since it needs two arguments.
        ev.fireEvent(null);
        // The two-argument fire reached the string connection with an int: a cast error, logged.
        Assert.Equal(new[] { "bool()", "int 7", "pair 7 two", "bool()", "int 0", "string null" }, got);
        Assert.Equal(new[] { "(7,two)", "()" }, rec.Calls);
        Assert.IsType<InvalidCastException>(log.Log.Exceptions.First());
    }

    /// <summary>
    /// Named methods, so the test can rebuild the same delegate text that the event puts in its
    /// error messages.
    /// </summary>
    private static bool TwoArgs(int a, string b) => true;

    private static void TwoArgsNo(int a, string b) { }

    private static bool OneArg(int a) => true;

    private static void OneArgNo(int a) { }

    [Fact]
    public void ArityErrorsAreLoggedWithTheirTextAndTheFireGoesOn()
    {
        using var log = new LogCapture();
        var ev = new Event();
        bool last = false;
        ev.subscribe<int, string>(1, TwoArgs);
        ev.Subscribe<int, string>(1, TwoArgsNo);
        ev.Subscribe(() => last = true);
        // One argument is too few for both two-argument callbacks, so each logs an error, while
        // the parameterless one still runs.
        Assert.True(ev.fireEvent(1));
        Assert.True(last);
        string info1 = XTools.Utility.GetDelegateInfo((Func<int, string, bool>)TwoArgs);
        string info2 = XTools.Utility.GetDelegateInfo((Action<int, string>)TwoArgsNo);
        // The messages must match to the character: the bool form writes "Int32,String" and the
        // void form "Int32, String" with a space.
        Assert.Equal(new[]
        {
            "Subscriber<Int32,String>.Subscriber(object p) Method:" + info1,
            "Subscriber<Int32, String>.Subscriber(object p) Method:" + info2,
        }, log.Log.Exceptions.Select(e => e.Message));

        var noArgs = new Event();
        noArgs.subscribe<int>(OneArg);
        noArgs.Subscribe<int>(OneArgNo);
        noArgs.subscribe<int, string>(0, TwoArgs);
        noArgs.Subscribe<int, string>(0, TwoArgsNo);
        noArgs.fireEvent();
        // The log is shared with the first half of the test, so its two errors are skipped.
        Assert.Equal(new[]
        {
            "Subscriber<Int32>() Method:" + XTools.Utility.GetDelegateInfo((Func<int, bool>)OneArg),
            "Subscriber<Int32> Method:" + XTools.Utility.GetDelegateInfo((Action<int>)OneArgNo),
            "Subscriber<Int32,String>.Subscriber Method:" + info1,
            "Subscriber<Int32, String>.Subscriber Method:" + info2,
        }, log.Log.Exceptions.Skip(2).Select(e => e.Message));
    }

    [Fact]
    public void AOneArgumentCallbackGivenTheWrongTypeLogsBothLinesAndIsNotCalled()
    {
        using var log = new LogCapture();
        var ev = new Event();
        int calls = 0;
        // Kept in a variable so that the expected text is taken from the very delegate that was
        // subscribed.
        Action<int> fun = _ => calls++;
        ev.Subscribe(fun);
        ev.fireEvent("text");
        Assert.Equal(0, calls);
        // The mismatch leaves two traces: an Error call, recorded with its format and arguments
        // still apart, and the cast exception itself.
        var error = Assert.Single(log.Log.Calls, c => c.Method == "Error");
        Assert.Equal("type {0} not to {1} {2} error!", error.Format);
        Assert.Equal(new object[] { "String", "Int32", XTools.Utility.GetDelegateInfo(fun) }, error.Args);
        Assert.IsType<InvalidCastException>(Assert.Single(log.Log.Exceptions));
    }

    [Fact]
    public void TheFireRoutineCallsEveryoneOverStepsThenItsEnd()
    {
        var ev = new Event();
        var calls = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            // A copy for each round; lambdas over the loop variable would all see its final value,
            // 8.
            int n = i;
            ev.subscribe(() => { calls.Add(n); return n != 6; });
        }
        int ends = 0;
        var routine = ev.SyncFireEvent(() => ends++);
        // Creating the routine calls nobody; the work starts with the first MoveNext.
        Assert.Empty(calls);
        int steps = 0;
        while (routine.MoveNext())
        {
            Assert.Equal(0, routine.Current);
            steps++;
        }
        // Callback 6 answers false, so 7 is never reached, yet the end action still runs once. How
        // many steps the calls are spread over is left open.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, calls);
        Assert.True(steps >= 1);
        Assert.Equal(1, ends);
        Assert.Throws<NotSupportedException>(() => routine.Reset());
    }
}
