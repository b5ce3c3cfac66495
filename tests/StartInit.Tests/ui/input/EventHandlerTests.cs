/*
 * Checks the rules of the static pointer-down handler list, both by walking it alone with Execute
 * and ExecuteEnd and by sending an event to an object or up through its parents. A test registers
 * handlers that write a name to _log, dispatches, and compares the joined log, so one string shows
 * order and omissions together. Because the list is static and outlives a test, ids go into
 * _registered and Dispose takes them out again. Handlers from Add run ahead of the receiver, those
 * from AddEnd after it.
 */
using Engine;
using Engine.EventSystems;
using Kp.UI;
using Platform.Headless;
using EventHandler = Kp.UI.EventHandler;

namespace StartInit.Tests.ui.input;

/// <summary>The handler chain as tables: order, stopping, one-shot and removed entries, throwing handlers, nesting.</summary>
public sealed class EventHandlerTests : IDisposable
{
    readonly HeadlessEngine _engine = new(800, 600);
    /// <summary>
    /// Entries to take out of the static list at the end. An id may stay here after its handler has
    /// gone, because Remove then just answers false.
    /// </summary>
    readonly List<(EventHandler.Handler<IPointerDownHandler> List, int Id)> _registered = new();
    readonly List<string> _log = new();
    readonly BaseEventData _data;

    public EventHandlerTests()
    {
        EngineLog.EchoToConsole = false;
        _data = new PointerEventData(null);
    }

    public void Dispose()
    {
        foreach (var (list, id) in _registered) list.Remove(id);
        // A dispatch sweeps what was removed.
        EventHandler.pointerDownHandler.Execute(null, _data);
        // AddEnd entries form a list of their own that Execute does not walk, so it needs its own
        // sweep.
        EventHandler.pointerDownHandler.ExecuteEnd(null, _data);
        _engine.Dispose();
    }

    static EventHandler.Handler<IPointerDownHandler> Down => EventHandler.pointerDownHandler;

    /// <summary>
    /// Registers a handler that logs its name and notes the id for Dispose. The handler returns
    /// keep, so false makes it a one-shot. The flags are read in the order end, full, plain: full
    /// is ignored when end is set, and stop matters in the full form alone, which can clear
    /// isOutValue.
    /// </summary>
    int Add(string name, int priority, bool keep = true, bool stop = false, bool end = false, bool full = false)
    {
        int id;
        if (end) id = Down.AddEnd((go, e) => { _log.Add(name); return keep; }, priority);
        else if (full) id = Down.Add(d => { _log.Add(name); if (stop) d.isOutValue = false; return keep; }, priority);
        else id = Down.Add((go, e) => { _log.Add(name); return keep; }, priority);
        _registered.Add((Down, id));
        return id;
    }

    sealed class DownReceiver : Behaviour, IPointerDownHandler
    {
        public int Count;
        public void OnPointerDown(PointerEventData eventData) => Count++;
    }

    [Fact]
    public void AnEmptyListLetsTheDeliveryHappen()
    {
        var so = new SceneObject("target");
        var r = so.AddComponent<DownReceiver>();
        // The first call walks the list and reaches no component; the second also delivers, which
        // is why the count is 1 and not 2.
        Assert.True(Down.Execute(so, _data));
        Assert.True(EventHandler.Execute(so, _data, Down));
        Assert.Equal(1, r.Count);
    }

    /// <summary>
    /// Ids count up by one in order of registration while the run order goes by falling priority:
    /// 5, 0, 10 get ids n, n+1, n+2 and run as 10, 5, 0. The two entries of priority 7 log the same
    /// text, so the order between equals is not checked.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 0, 10 }, "p10 p5 p0")]
    [InlineData(new[] { -3, 7, 7, 100 }, "p100 p7 p7 p-3")]
    [InlineData(new[] { 1 }, "p1")]
    public void HandlersRunByPriorityAndIdsFollowRegistration(int[] priorities, string order)
    {
        var ids = priorities.Select(p => Add("p" + p, p)).ToArray();
        Assert.Equal(Enumerable.Range(ids[0], ids.Length), ids);
        Down.Execute(null, _data);
        Assert.Equal(order, string.Join(" ", _log));
    }

    [Theory]
    // what stops, what runs, whether the receiver gets the event, whether the after-list runs
    [InlineData(true, "first stop", false, false)]
    [InlineData(false, "first plain last after", true, true)]
    public void AFullHandlerCanStopAndAPlainOneCannot(bool fullStops, string seen, bool delivered, bool afterRan)
    {
        var so = new SceneObject("target");
        var r = so.AddComponent<DownReceiver>();
        Add("first", 10);
        if (fullStops) Add("stop", 5, full: true, stop: true);
        else Add("plain", 5, keep: false);
        Add("last", 0);
        Add("after", 0, end: true);

        bool result = EventHandler.Execute(so, _data, Down);

        Assert.Equal(seen, string.Join(" ", _log));
        Assert.Equal(delivered ? 1 : 0, r.Count);
        Assert.Equal(afterRan, _log.Contains("after"));
        // A stopped event counts as handled too, so the result is true even when the receiver was
        // not called.
        Assert.True(result);
    }

    [Fact]
    public void OneShotAndSelfRemovedHandlersAreGoneAfterTheirCall()
    {
        Add("once", 3, keep: false);
        // Declared before the lambda because the lambda captures the variable, not its value; by
        // the time of the first dispatch it holds the real id.
        int self = 0;
        // Removal from inside the running handler succeeds, and returning true afterwards does not
        // bring the entry back.
        self = Down.Add((go, e) => { _log.Add("self"); Assert.True(Down.Remove(self)); return true; }, 2);
        _registered.Add((Down, self));
        Add("after-once", 0, end: true, keep: false);

        Down.Execute(null, _data);
        Down.ExecuteEnd(null, _data);
        Down.Execute(null, _data);
        Down.ExecuteEnd(null, _data);

        // Two full rounds were run, so a handler that survived its call would appear twice here.
        Assert.Equal("once self after-once", string.Join(" ", _log));
        Assert.False(Down.Remove(self));
        Assert.False(Down.Remove(int.MaxValue));
        // The cast picks one of the Add overloads, as a bare null would fit more than one. A null
        // handler gets the id 0.
        Assert.Equal(0, Down.Add((Func<SceneObject, BaseEventData, bool>)null, 1));
    }

    [Fact]
    public void RemovalDuringAWalkSkipsTheEntryNotYetReached()
    {
        // Filled in after the remover is registered, because the handler must name an entry of
        // lower priority that the walk has yet to reach. The second dispatch shows that the entry
        // stays away and that removing its id again does no harm.
        int later = 0;
        Add("first", 10);
        int remover = Down.Add((go, e) => { _log.Add("remover"); Down.Remove(later); return true; }, 5);
        _registered.Add((Down, remover));
        later = Add("later", 0);

        Down.Execute(null, _data);
        Down.Execute(null, _data);

        Assert.Equal("first remover first remover", string.Join(" ", _log));
    }

    [Fact]
    public void AThrowingHandlerIsLoggedKeptAndTheWalkGoesOn()
    {
        var errors = new List<string>();
        // Counts logged exceptions alone, so other messages during the walk cannot spoil the total
        // of two.
        LogCallback onLog = (c, s, t) => { if (t == LogType.Exception) errors.Add(c); };
        App.LogMessage += onLog;
        try
        {
            int thrower = Down.Add((go, e) => { _log.Add("throw"); throw new InvalidOperationException("boom"); }, 5);
            _registered.Add((Down, thrower));
            Add("next", 0);
            Assert.True(Down.Execute(null, _data));
            Assert.True(Down.Execute(null, _data));
            Assert.Equal("throw next throw next", string.Join(" ", _log));
            Assert.Equal(2, errors.Count(e => e.Contains("boom")));
        }
        finally
        {
            // The event is static, so a callback left on it would go on collecting during later
            // tests.
            App.LogMessage -= onLog;
        }
    }

    [Fact]
    public void AnAdditionDuringAWalkNeitherSkipsNorRepeatsAnEntry()
    {
        // The new entry outranks all: a re-sort at once would shift every entry by one position.
        Add("a", 30);
        int adder = Down.Add((go, e) => { _log.Add("b"); Add("new", 100); return true; }, 20);
        _registered.Add((Down, adder));
        Add("c", 10);
        Add("d", 0);

        // The entry added by b has the highest priority but waits for the next dispatch, so this
        // walk logs just a b c d.
        Down.Execute(null, _data);
        Assert.Equal("a b c d", string.Join(" ", _log));
        _log.Clear();
        Down.Execute(null, _data);
        // In this walk b adds yet another entry, so the two ends of the log are compared and the
        // middle is left open.
        Assert.StartsWith("new a b", string.Join(" ", _log));
        Assert.EndsWith("c d", string.Join(" ", _log));
    }

    [Fact]
    public void ANestedDispatchOfTheSameListDoesNotDisturbTheOuterWalk()
    {
        // Lets the handler dispatch once more and no further; without the flag each inner walk
        // would start another without end.
        bool nested = false;
        Add("a", 30);
        int inner = Down.Add((go, e) =>
        {
            _log.Add("b");
            if (!nested)
            {
                nested = true;
                Down.Execute(null, _data);
            }
            return true;
        }, 20);
        _registered.Add((Down, inner));
        Add("once", 10, keep: false);
        Add("d", 0);

        Down.Execute(null, _data);

        // Outer: a b [inner: a b once d] d — the one-shot entry ran once, in the inner walk.
        Assert.Equal("a b a b once d d", string.Join(" ", _log));
    }

    /// <summary>
    /// The climb from leaf tries an object's handlers, then its receiver, and goes on to the parent
    /// when nothing took the event. It ends at third, so top never appears in the log.
    /// </summary>
    [Fact]
    public void HierarchyDispatchFindsTheNearestReceiverAndRunsTheListsOnTheWay()
    {
        var top = new SceneObject("top");
        var third = new SceneObject("third", top.Transform);
        var second = new SceneObject("second", third.Transform);
        var first = new SceneObject("first", second.Transform);
        var leaf = new SceneObject("leaf", first.Transform);
        var receiver = third.AddComponent<DownReceiver>();
        int id = Down.Add((go, e) => { _log.Add(go.Name); return true; }, 0);
        _registered.Add((Down, id));

        Assert.Equal(third, EventHandler.ExecuteHierarchy(leaf, _data, Down));
        Assert.Equal("leaf first second third", string.Join(" ", _log));
        Assert.Equal(1, receiver.Count);

        // A disabled receiver does not count, so the climb passes the top without a taker and
        // gives null.
        receiver.Enabled = false;
        Assert.Null(EventHandler.ExecuteHierarchy(leaf, _data, Down));
    }

    /// <summary>
    /// The child has no receiver, yet clearing isOutValue there ends the climb and makes the child
    /// the result; the parent's receiver is not reached.
    /// </summary>
    [Fact]
    public void StoppingOnTheFirstObjectMakesItTheHandler()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var receiver = parent.AddComponent<DownReceiver>();
        Add("stop", 0, full: true, stop: true);
        Assert.Equal(child, EventHandler.ExecuteHierarchy(child, _data, Down));
        Assert.Equal(0, receiver.Count);
    }

    /// <summary>
    /// The inner climb starts while the outer one stands at outerLeaf. It finds no receiver, runs
    /// through otherLeaf and otherTop, and then the outer climb must still go on to outerTop, as
    /// the order of the log shows.
    /// </summary>
    [Fact]
    public void ANestedHierarchyDispatchKeepsTheOuterChain()
    {
        var outerTop = new SceneObject("outerTop");
        var outerLeaf = new SceneObject("outerLeaf", outerTop.Transform);
        var otherTop = new SceneObject("otherTop");
        var otherLeaf = new SceneObject("otherLeaf", otherTop.Transform);
        var receiver = outerTop.AddComponent<DownReceiver>();
        bool nested = false;
        int id = Down.Add((go, e) =>
        {
            _log.Add(go.Name);
            if (!nested)
            {
                nested = true;
                EventHandler.ExecuteHierarchy(otherLeaf, _data, Down);
            }
            return true;
        }, 0);
        _registered.Add((Down, id));

        Assert.Equal(outerTop, EventHandler.ExecuteHierarchy(outerLeaf, _data, Down));
        Assert.Equal("outerLeaf otherLeaf otherTop outerTop", string.Join(" ", _log));
        Assert.Equal(1, receiver.Count);
    }
}
