/*
 * Tests the extension methods for scene objects, UI events and event triggers: fetching or
 * creating components and children, listeners limited to a number of calls, and replacing
 * listeners. Tests that build scene objects first create a HeadlessEngine and hold it until they
 * end; those on a bare UiEvent need none. SetListener is checked separately for events without an
 * argument, events with one, and triggers, because authored listeners are treated differently.
 */
using Engine;
using Platform.Headless;

namespace Common.Tests.Foundation.Extension;

public class ObjectExtensionTests
{
    private sealed class Marker : Behaviour { }

    [Fact]
    public void GetOrAddComponentAddsOnlyWhenMissing()
    {
        using var engine = new HeadlessEngine();
        var go = new SceneObject("go");
        var m = go.GetOrAddComponent<Marker>();
        Assert.Same(m, go.GetOrAddComponent<Marker>());
        // Asking through the Transform reaches the same object's components, so no second Marker
        // appears.
        Assert.Same(m, go.Transform.GetOrAddComponent<Marker>());
        Assert.Single(go.GetComponents<Marker>());
    }

    [Fact]
    public void FindOrCreateReusesAnExistingChildAsItIs()
    {
        using var engine = new HeadlessEngine();
        var root = new SceneObject("root").Transform;
        var existing = new SceneObject("child", root);
        existing.Transform.LocalPosition = new Vector3(1, 2, 3);

        // The child exists but has no Marker yet: the component is added to it, and its position
        // is left alone.
        root.FindOrCreate<Marker>("child", out var m1);
        Assert.Same(existing, m1.SceneObject);
        Assert.Equal(new Vector3(1, 2, 3), existing.Transform.LocalPosition);

        root.FindOrCreate<Marker>("child", out var again);
        Assert.Same(m1, again);

        root.FindOrCreate<Marker>("fresh", out var m2);
        var t = m2.Transform;
        Assert.Same(root, t.Parent);
        Assert.Equal("fresh", m2.SceneObject.Name);
        // A newly made child starts at the parent's origin with unit scale.
        Assert.Equal((Vector3.Zero, Vector3.One), (t.LocalPosition, t.LocalScale));
    }

    [Fact]
    public void ACountedListenerRunsItsCountThenRemovesItself()
    {
        var e = new UiEvent();
        int once = 0, always = 0;
        // With a count of 1 the listener runs at the first Invoke and takes itself off, without
        // making the one after it miss its turn.
        var returned = e.AddListener(() => ++once, 1);
        Action forever = () => ++always;
        // A count of 0 means no limit, and the very delegate passed in comes back.
        Assert.Same(forever, e.AddListener(forever, 0));
        e.Invoke();
        e.Invoke();
        Assert.Equal((1, 2), (once, always));
        Assert.Equal(1, e.ListenerCount);
        Assert.NotNull(returned);

        // A null callback registers nothing, with or without a count, and both calls give the same
        // result.
        var nothing = e.AddListener(null, 3);
        Assert.Same(nothing, e.AddListener(null, 0));
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void SetListenerLeavesOnlyTheNewCallback()
    {
        var e = new UiEvent();
        var seen = new List<string>();
        e.AddListener(() => seen.Add("old"));
        e.SetListener(() => seen.Add("new"));
        e.Invoke();
        Assert.Equal(new[] { "new" }, seen);
    }
}

public class ObjectExtensionEventTests
{
    private sealed class Sink : Behaviour
    {
        public int Pings;
        public void Ping() => Pings++;
    }

    [Fact]
    public void SetListenerOnAnEventWithoutArgumentSwitchesItsAuthoredListenersOff()
    {
        using var engine = new HeadlessEngine();
        var sink = new SceneObject("s").AddComponent<Sink>();
        var e = new UiEvent();
        e.PersistentCalls.Add(new PersistentCall { Target = sink, Method = "Ping" });
        // The same call is authored twice so that switching off only the first entry would be
        // noticed.
        e.PersistentCalls.Add(new PersistentCall { Target = sink, Method = "Ping" });
        e.Invoke();
        Assert.Equal(2, sink.Pings);

        int calls = 0;
        // Authored calls stay in the list but are disabled, so Pings remains at 2 while the new
        // callback runs.
        e.SetListener(() => calls++);
        e.Invoke();
        Assert.Equal((2, 1), (sink.Pings, calls));
        Assert.False(e.GetPersistentListenerEnabled(0));
        Assert.False(e.GetPersistentListenerEnabled(1));
    }

    [Fact]
    public void SetListenerOnAnEventWithOneArgumentLeavesAuthoredListenersOn()
    {
        using var engine = new HeadlessEngine();
        var sink = new SceneObject("s").AddComponent<Sink>();
        var e = new UiEvent<int>();
        e.PersistentCalls.Add(new PersistentCall { Target = sink, Method = "Ping" });
        var seen = new List<int>();
        e.AddListener(v => seen.Add(-v));
        // Here only listeners added in code are replaced: -3 never shows up, yet the authored Ping
        // still runs. Code that relies on SetListener to silence authored calls cannot use it on
        // this kind of event.
        e.SetListener(v => seen.Add(v));
        e.Invoke(3);
        Assert.Equal(new[] { 3 }, seen);
        Assert.Equal(1, sink.Pings);
    }

    /// <summary>
    /// Zero and negative counts both mean no limit, so the listener hears all three calls.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(0, 3)]
    [InlineData(-1, 3)]
    public void ACountedOneArgumentListenerRunsItsCount(int count, int expected)
    {
        var e = new UiEvent<string>();
        var seen = new List<string>();
        var added = e.AddListener(s => seen.Add(s), count);
        e.Invoke("a");
        e.Invoke("b");
        e.Invoke("c");
        Assert.Equal(expected, seen.Count);
        // A used-up listener must be gone from the event, not merely silent; an unlimited one is
        // still counted.
        Assert.Equal(count > 0 && count < 3 ? 0 : 1, e.ListenerCount);
        Assert.NotNull(added);
        Assert.Same(e.AddListener(null, 1), e.AddListener(null, 0));
    }
}

public class ObjectExtensionTriggerTests
{
    [Fact]
    public void SetListenerOnATriggerMakesTheEntryAndASecondCallReplacesTheFirst()
    {
        using var engine = new HeadlessEngine();
        var trigger = new SceneObject("t").AddComponent<Engine.EventSystems.EventTrigger>();
        var seen = new List<string>();
        // The trigger has no entry for clicks yet, so the first call creates it. The second must
        // reuse that entry and swap the callback, or Triggers would hold two.
        trigger.SetListener(Engine.EventSystems.EventTriggerType.PointerClick, _ => seen.Add("first"));
        trigger.SetListener(Engine.EventSystems.EventTriggerType.PointerClick, _ => seen.Add("second"));
        Assert.Single(trigger.Triggers);
        var entry = trigger.GetEntry(Engine.EventSystems.EventTriggerType.PointerClick);
        Assert.Same(entry, trigger.Triggers[0]);
        trigger.OnPointerClick(null);
        Assert.Equal(new[] { "second" }, seen);

        // Both listeners hear the first press, but only the plain one hears the second. PointerUp
        // has no entry, so raising it adds nothing.
        trigger.AddListener(Engine.EventSystems.EventTriggerType.PointerDown, _ => seen.Add("down once"), 1);
        trigger.AddListener(Engine.EventSystems.EventTriggerType.PointerDown, _ => seen.Add("down"));
        trigger.OnPointerDown(null);
        trigger.OnPointerDown(null);
        trigger.OnPointerUp(null);
        Assert.Equal(new[] { "second", "down once", "down", "down" }, seen);

        // The limit also works through SetListener: three presses give two calls.
        trigger.SetListener(Engine.EventSystems.EventTriggerType.PointerDown, _ => seen.Add("counted"), 2);
        for (int i = 0; i < 3; i++) trigger.OnPointerDown(null);
        Assert.Equal(2, seen.Count(s => s == "counted"));
    }
}
