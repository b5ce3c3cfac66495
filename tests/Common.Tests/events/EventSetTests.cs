/*
 * Pins down the two keyed event tables, EventSet and EventSetM: what a key answers when its event
 * is empty, muted, removed or unknown. Each test builds its own tables, so no state passes between
 * tests. Results are read from counters the callbacks raise and from isEventPresent.
 */
using CommonBase;

namespace Common.Tests.Events;

public class EventSetTests
{
    [Fact]
    public void EventSetDropsAnEmptiedEventAtItsNextFireAndEventSetMKeepsIt()
    {
        var set = new EventSet<string>();
        var setM = new EventSetM<string>();
        // Connecting and disconnecting at once leaves an empty event under the key, so only the
        // fire below can tell the two tables apart.
        set.Subscribe("e", () => { }).disconnect();
        setM.Subscribe("e", () => { }).disconnect();
        Assert.True(set.isEventPresent("e"));
        set.fireEvent("e");
        setM.fireEvent("e");
        Assert.False(set.isEventPresent("e"));
        Assert.True(setM.isEventPresent("e"));
        // Firing an unknown key must not create an event for it.
        set.fireEvent("missing");
        Assert.False(set.isEventPresent("missing"));
    }

    [Fact]
    public void MutedTablesFireNothingButStillSubscribe()
    {
        var set = new EventSet<int>();
        int calls = 0;
        set.isMuted = true;
        // The key is 3 and the group 7.
        var c = set.subscribe<int, string>(3, 7, (n, s) => { calls++; return true; });
        Assert.Equal(7, c.group);
        set.fireEvent(3, 1, "x");
        // A muted table answers null instead of a routine, as does a key without an event (99
        // below), so callers must check before stepping.
        Assert.Null(set.SyncFireEvent(3));
        Assert.Equal(0, calls);
        set.isMuted = false;
        set.fireEvent(3, 1, "x");
        Assert.Equal(1, calls);
        Assert.Null(set.SyncFireEvent(99));
    }

    [Fact]
    public void TheTableRoutineDropsTheEventWhenItEndsEmpty()
    {
        var set = new EventSet<string>();
        IConnection c = null;
        c = set.Subscribe("e", () => c.disconnect());
        var routine = set.SyncFireEvent("e");
        // The event is dropped once the routine has been stepped to its end.
        while (routine.MoveNext()) { }
        Assert.False(set.isEventPresent("e"));
    }

    [Fact]
    public void RemovingAnEventLeavesItsConnectionsConnected()
    {
        var set = new EventSetM<string>();
        var a = set.Subscribe<int>("a", 2, _ => { });
        set.Subscribe("b", () => { });
        set.removeEvent("a");
        Assert.False(set.isEventPresent("a"));
        Assert.True(a.connected());
        set.removeAllEvents();
        Assert.False(set.isEventPresent("b"));
    }

    [Fact]
    public void EventSetMTakesSubscriptionsDisconnectsAndFiresFromManyThreads()
    {
        var set = new EventSetM<string>();
        int calls = 0;
        // Four threads of 2000 rounds share one key, which gives the 8000 below; a fire may also
        // reach other threads' connections, so the count is a minimum.
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 2000; i++)
            {
                var c = set.Subscribe("e", t, () => Interlocked.Increment(ref calls));
                set.fireEvent("e");
                c.disconnect();
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Each fire saw at least its own connection.
        Assert.True(calls >= 8000);
        int left = 0;
        set.Subscribe("e", () => left++);
        set.fireEvent("e");
        Assert.Equal(1, left);
    }
}
