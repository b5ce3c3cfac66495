/*
 * Tests UiEvent, which calls listeners authored in a template (PersistentCalls, naming a target
 * and a method) and listeners added at run time. Build parses a template and instantiates it, and
 * the CallSink on the copy notes each call in Seen, so the order and number of entries show what
 * an Invoke did. Other tests cover cloning, broken entries, removal during an invoke and destroyed
 * targets. The events run inside a HeadlessEngine made anew for each test.
 */
using Engine;
using Engine.Bundles;
using Platform.Headless;
using Platform.Tests.Infrastructure;

namespace Platform.Tests.Events;

/// <summary>A component that authored listeners call.</summary>
public sealed class CallSink : Behaviour
{
    /// <summary>
    /// Holds the calls in order. A clone ends up with a list of its own, which lets the clone test
    /// tell whose method ran.
    /// </summary>
    public readonly List<string> Seen = new();
    public UiEvent fired = new();
    public UiEvent<int> valued = new();

    public void Ping() => Seen.Add("ping");
    public void Say(string text) => Seen.Add("say " + text);
    public void Count(int n) => Seen.Add("count " + n);
    /// <summary>
    /// Stands for a listener that fails, to show that the listeners after it still run.
    /// </summary>
    public void Throw() => throw new InvalidOperationException("boom");
}

public sealed class UiEventTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The full type name, used in the templates both to create the component and, after "$:", to
    /// target that component on the same object.
    /// </summary>
    private const string Sink = "Platform.Tests.Events.CallSink";

    private static CallSink Build(string text)
    {
        var t = TemplateText.Parse(text)[0];
        var go = t.Instantiate();
        return go.GetComponent<CallSink>();
    }

    [Fact]
    public void AuthoredListenersRunBeforeRunTimeOnesAndCanBeSwitchedOffOneByOne()
    {
        var sink = Build($"""
            object A
              component {Sink}
                fired
                  PersistentCalls
                    item
                      Target $:{Sink}
                      Method Ping
                    item
                      Target $:{Sink}
                      Method Say
                      Argument hello
            """);
        // Added after the authored listeners exist and not counted as persistent, hence the count
        // of 2 below.
        sink.fired.AddListener(() => sink.Seen.Add("runtime"));
        Assert.Equal(2, sink.fired.PersistentListenerCount);

        sink.fired.Invoke();
        Assert.Equal(new[] { "ping", "say hello", "runtime" }, sink.Seen);

        sink.Seen.Clear();
        sink.fired.SetPersistentListenerEnabled(0, false);
        // There is no listener 7; an index out of range is ignored rather than thrown.
        sink.fired.SetPersistentListenerEnabled(7, false);
        Assert.False(sink.fired.GetPersistentListenerEnabled(0));
        Assert.True(sink.fired.GetPersistentListenerEnabled(1));
        sink.fired.Invoke();
        Assert.Equal(new[] { "say hello", "runtime" }, sink.Seen);

        sink.Seen.Clear();
        // Removes run-time listeners only. "Say" stays, and "Ping" is still silent because it was
        // switched off, not removed.
        sink.fired.RemoveAllListeners();
        sink.fired.Invoke();
        Assert.Equal(new[] { "say hello" }, sink.Seen);
    }

    [Fact]
    public void AOneArgumentEventHandsItsArgumentToAuthoredAndRunTimeListeners()
    {
        var sink = Build($"""
            object A
              component {Sink}
                valued
                  PersistentCalls
                    item
                      Target $:{Sink}
                      Method Count
            """);
        int got = 0;
        // The authored entry gives no Argument, so Count receives the value passed to Invoke, just
        // as this listener does.
        sink.valued.AddListener(v => got = v);
        sink.valued.Invoke(5);
        Assert.Equal(new[] { "count 5" }, sink.Seen);
        Assert.Equal(5, got);
    }

    [Fact]
    public void ClonesCallTheirOwnCopiesAndKeepNoRunTimeListeners()
    {
        var sink = Build($"""
            object A
              component {Sink}
                fired
                  PersistentCalls
                    item
                      Target $:{Sink}
                      Method Ping
            """);
        int runtime = 0;
        // Belongs to the source's event only; the counter would rise if cloning carried run-time
        // listeners over.
        sink.fired.AddListener(() => runtime++);
        var copy = ((SceneObject)EngineObject.Instantiate(sink.SceneObject)).GetComponent<CallSink>();
        copy.fired.Invoke();
        Assert.Equal(new[] { "ping" }, copy.Seen);
        // An empty list here proves that the clone's target was redirected to the clone; a target
        // copied as is would have put "ping" in this one.
        Assert.Empty(sink.Seen);
        Assert.Equal(0, runtime);
        Assert.NotSame(sink.fired, copy.fired);
    }

    [Fact]
    public void BrokenAuthoredListenersAreLoggedAndTheRestStillRun()
    {
        using var log = new LogCapture();
        var sink = Build($"""
            object A
              component {Sink}
                fired
                  PersistentCalls
                    item
                      Target $:{Sink}
                      Method Throw
                    item
                      Target $:{Sink}
                      Method Missing
                    item
                      Target $:{Sink}
                      Method Count
                      Argument notanumber
                    item
                      Method Ping
                    item
                      Target $:{Sink}
                      Method Ping
            """);
        sink.fired.AddListener(() => throw new InvalidOperationException("runtime boom"));
        // Invoked twice to see how often each problem is logged. The two throwing listeners, one
        // authored and one added at run time, account for four exceptions in two calls. The
        // entries with a missing method, an unreadable argument and no target leave two warnings
        // in total, not one per entry per call, which would make six.
        sink.fired.Invoke();
        sink.fired.Invoke();
        Assert.Equal(new[] { "ping", "ping" }, sink.Seen);
        Assert.Equal(2, log.OfType(LogType.Warning).Count());
        Assert.Equal(4, log.OfType(LogType.Exception).Count());
    }

    [Fact]
    public void AListenerRemovedDuringAnInvokeStillRunsThisTimeOnly()
    {
        var e = new UiEvent<int>();
        var seen = new List<string>();
        Action<int> second = v => seen.Add("second");
        // The first listener removes the second while the event is running. The running call still
        // reaches it, and the next one does not, which gives first, second, first.
        e.AddListener(v => { seen.Add("first"); e.RemoveListener(second); });
        e.AddListener(second);
        e.Invoke(1);
        e.Invoke(2);
        Assert.Equal(new[] { "first", "second", "first" }, seen);
    }

    [Fact]
    public void ADestroyedTargetIsSkipped()
    {
        var sink = new SceneObject("s").AddComponent<CallSink>();
        var other = new SceneObject("o").AddComponent<CallSink>();
        // Adds a persistent call from code, with no template involved, so that the target can be a
        // component on another object.
        sink.fired.PersistentCalls.Add(new PersistentCall { Target = other, Method = "Ping" });
        // Destroys the target at once, before Invoke. The managed CallSink can still be read
        // afterwards, so its list shows whether Ping was called.
        EngineObject.DestroyImmediate(other.SceneObject);
        sink.fired.Invoke();
        Assert.Empty(other.Seen);
    }
}
