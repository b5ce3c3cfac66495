/*
 * Checks how a StateRoot switches between states: which element entries it applies, in what order,
 * and when it raises onStateChange and onClick. Roots live in a StateWorld, whose recording agent
 * adds "target:index" to Spy.Calls as an element is applied, so one list shows both the order and
 * the entry used. Switches come from the CurrentState property, the SetCurrentState overloads, the
 * stepping methods or a bound button. The record and the event counters accumulate, so where a
 * test clears or subscribes decides what it measures. Start and deferred destruction need
 * w.Step().
 */
using Engine;
using Kp.UI.State;

namespace StartInit.Tests.UI.State;

public class StateRootTests
{
    // Root elements "a" and "b", and per state an own element "sN" with its enter (0) and leave (1) entries.
    static StateRoot Dialog(StateWorld w, int states = 3)
    {
        var root = w.Root(Enumerable.Range(0, states).Select(i => "s" + i).ToArray());
        // Shared elements are applied with the index of the new state, so they need one entry per
        // state; the per-state elements below need just two.
        root.elements.Add(StateWorld.SpyElement("a", states));
        root.elements.Add(StateWorld.SpyElement("b", states));
        for (int i = 0; i < states; i++)
            root.States[i].elements = new List<Element> { StateWorld.SpyElement("s" + i, 2) };
        return root;
    }

    [Fact]
    public void SwitchLeavesTheOldStateThenAppliesEveryElementThenEntersTheNewOne()
    {
        using var w = new StateWorld();
        var root = Dialog(w);
        int events = 0;
        root.onStateChange.AddListener(() => ++events);

        // Traced: 0 to 1 records the first four calls below, 1 to 2 the last four. The shared
        // elements run between the leave and enter entries, in list order.
        root.CurrentState = 1;
        root.CurrentState = 2;

        // State 0 is current from the start, so its leave entries run first.
        Assert.Equal(new[] { "s0:1", "a:1", "b:1", "s1:0", "s1:1", "a:2", "b:2", "s2:0" }, w.Spy.Calls);
        Assert.Equal(2, root.CurrentState);
        Assert.Equal("s2", root.CurrentStateName);
        Assert.Equal(2, events);
    }

    /// <summary>
    /// The property compares with the current index and returns early, while SetCurrentState has no
    /// such shortcut and can be used to refresh a state. Its second argument decides whether
    /// onStateChange is raised.
    /// </summary>
    [Fact]
    public void SettingTheCurrentStateAgainDoesNothingButAnExplicitSwitchReappliesIt()
    {
        using var w = new StateWorld();
        var root = Dialog(w);
        int events = 0;
        root.onStateChange.AddListener(() => ++events);

        root.CurrentState = 0;
        Assert.Empty(w.Spy.Calls);
        Assert.Equal(0, events);

        Assert.True(root.SetCurrentState(0, true));
        // No "s0:1" here: reapplying the current state does not leave it, but does run its enter
        // entry again.
        Assert.Equal(new[] { "a:0", "b:0", "s0:0" }, w.Spy.Calls);
        Assert.Equal(1, events);
    }

    /// <summary>
    /// With three states the valid indices are 0 to 2. The cases take the value just below, the
    /// value just past the end, and one that would overflow if the bounds check added to it. -1 is
    /// refused even though CurrentState reads -1 after ClearState.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void AnIndexOutsideTheStatesIsIgnored(int index)
    {
        using var w = new StateWorld();
        var root = Dialog(w);
        // Starting from state 1 makes a wrong fallback to 0 visible, and clearing the record
        // removes the calls of this first switch.
        root.CurrentState = 1;
        w.Spy.Calls.Clear();
        int events = 0;
        root.onStateChange.AddListener(() => ++events);

        root.CurrentState = index;

        Assert.False(root.SetCurrentState(index, true));
        Assert.Equal(1, root.CurrentState);
        Assert.Empty(w.Spy.Calls);
        Assert.Equal(0, events);
    }

    /// <summary>
    /// An empty array leaves no index to step or wrap to. The looping methods return nothing, so
    /// for them the test shows that they do not throw and leave StateIndex at 0.
    /// </summary>
    [Fact]
    public void ARootWithoutStatesRefusesEverySwitch()
    {
        using var w = new StateWorld();
        var root = w.Root();
        Assert.False(root.NextState());
        Assert.False(root.FrontState());
        root.SetNextStateWithLoop(true);
        root.SetFrontStateWithLoop(true);
        Assert.False(root.SetCurrentState("x"));
        Assert.Equal(0, root.StateIndex);
        Assert.Equal(string.Empty, root.CurrentStateName);

        // A null array is a separate case from an empty one and must be refused, not dereferenced.
        root.States = null;
        Assert.False(root.SetCurrentState(0, true));
    }

    /// <summary>
    /// NextState stops at the last state and returns false, whereas the looping variants wrap: 2
    /// goes to 0 forwards, and 0 goes back to 2. The looping variants stay silent unless passed
    /// true; FrontState raises the event without being asked.
    /// </summary>
    [Fact]
    public void LoopingSwitchesWrapWithoutNotifyingByDefault()
    {
        using var w = new StateWorld();
        var root = Dialog(w);
        int events = 0;
        root.onStateChange.AddListener(() => ++events);
        root.SetCurrentState(2, false);

        Assert.False(root.NextState());
        root.SetNextStateWithLoop();
        Assert.Equal(0, root.StateIndex);
        root.SetFrontStateWithLoop();
        Assert.Equal(2, root.StateIndex);
        Assert.Equal(0, events);

        // From 2 back to 1, the one notifying step in this test, so the counter goes from 0 to 1.
        Assert.True(root.FrontState());
        Assert.Equal((1, 1), (root.StateIndex, events));
    }

    /// <summary>
    /// After ClearState the index is -1, so the next switch has no old state whose leave entries
    /// could run. The final count of one event belongs to that switch; clearing raises none.
    /// </summary>
    [Fact]
    public void ClearStateLeavesWithoutEnteringAndTheNextSwitchAppliesNoLeave()
    {
        using var w = new StateWorld();
        var root = Dialog(w);
        root.SetCurrentState(1, false);
        w.Spy.Calls.Clear();
        int events = 0;
        root.onStateChange.AddListener(() => ++events);

        root.ClearState();
        Assert.Equal(new[] { "s1:1" }, w.Spy.Calls);
        Assert.Equal(-1, root.CurrentState);
        Assert.Equal(string.Empty, root.CurrentStateName);

        w.Spy.Calls.Clear();
        // State 1 was current before the clear, yet this is not taken as a repeat, because the
        // comparison is now against -1.
        root.CurrentState = 1;
        Assert.Equal(new[] { "a:1", "b:1", "s1:0" }, w.Spy.Calls);
        Assert.Equal(1, events);
    }

    [Fact]
    public void SwitchByNameTakesTheFirstMatchAndRunsNoEnterOrLeave()
    {
        using var w = new StateWorld();
        var root = Dialog(w);
        // States 1 and 2 now share a name and 2 is current, so landing on 1 proves that the search
        // runs from the start of the array and does not favour the current state.
        root.States[2].Name = "s1";
        root.SetCurrentState(2, false);
        w.Spy.Calls.Clear();
        int events = 0;
        root.onStateChange.AddListener(() => ++events);

        Assert.True(root.SetCurrentState("s1"));
        Assert.Equal(1, root.StateIndex);
        // An index switch from 2 to 1 would also record "s2:1" and "s1:0"; the switch by name
        // applies just the shared elements.
        Assert.Equal(new[] { "a:1", "b:1" }, w.Spy.Calls);
        Assert.Equal(0, events);

        // Naming the state that is already current still succeeds and notifies. The lookup is
        // case-sensitive, so "S1" fails below and the index stays put.
        Assert.True(root.SetCurrentState("s1", true));
        Assert.Equal(1, events);
        Assert.False(root.SetCurrentState("S1", true));
        Assert.Equal(1, root.StateIndex);
    }

    [Fact]
    public void TheStartingStateIsAppliedAndAnnouncedWhenTheRootFirstRuns()
    {
        using var w = new StateWorld();
        var root = Dialog(w);
        // Set before the first frame, StateIndex chooses the starting state. State 0 was never
        // entered, so no "s0:1" appears when the root starts.
        root.StateIndex = 1;
        int events = 0;
        root.onStateChange.AddListener(() => ++events);

        w.Step();

        Assert.Equal(new[] { "a:1", "b:1", "s1:0" }, w.Spy.Calls);
        Assert.Equal(1, events);
    }

    [Fact]
    public void WithoutSetStartNothingIsAppliedAtTheFirstRun()
    {
        using var w = new StateWorld();
        var root = Dialog(w);
        root.isSetStart = false;
        w.Step();
        Assert.Empty(w.Spy.Calls);
    }

    /// <summary>
    /// Without isClickSwitchState a click just raises onClick. With it, the state moves from 0 to 1
    /// first, so an onClick listener already sees the new state; the last entry of seen pins that
    /// order.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 1, 1)]
    public void AButtonClickRaisesOnClickAndSwitchesOnlyWhenAsked(bool switchOnClick, int state, int changes)
    {
        using var w = new StateWorld();
        var root = Dialog(w, 2);
        root.isSetStart = false;
        var button = new SceneObject("button").AddComponent<Button>();
        root.uCurrentButton = button;
        root.isClickSwitchState = switchOnClick;
        var seen = new List<string>();
        root.onStateChange.AddListener(() => seen.Add("change"));
        root.onClick.AddListener(() => seen.Add("click"));

        button.OnClick.Invoke();

        Assert.Equal(state, root.StateIndex);
        Assert.Equal(changes, seen.Count(s => s == "change"));
        Assert.Equal("click", seen[^1]);
    }

    [Fact]
    public void ClicksWrapToTheFirstStateAndARebindLeavesTheOldButton()
    {
        using var w = new StateWorld();
        var root = Dialog(w, 2);
        root.isClickSwitchState = true;
        var first = new SceneObject("b1").AddComponent<Button>();
        var second = new SceneObject("b2").AddComponent<Button>();
        root.uCurrentButton = first;
        // Assigning the same button twice must not add a second listener, or one click would
        // switch twice.
        root.uCurrentButton = first;
        Assert.Equal(1, first.OnClick.ListenerCount);

        // Two states: the first click goes to 1, the second wraps to 0.
        first.OnClick.Invoke();
        first.OnClick.Invoke();
        Assert.Equal(0, root.StateIndex);

        // Rebinding removes the listener from the old button before the new one drives the root,
        // and assigning null unbinds without a replacement.
        root.uCurrentButton = second;
        Assert.Equal(0, first.OnClick.ListenerCount);
        second.OnClick.Invoke();
        Assert.Equal(1, root.StateIndex);

        root.uCurrentButton = null;
        Assert.Equal(0, second.OnClick.ListenerCount);
    }

    [Fact]
    public void ADestroyedRootNoLongerListensToItsButton()
    {
        using var w = new StateWorld();
        var root = Dialog(w, 2);
        var button = new SceneObject("button").AddComponent<Button>();
        root.uCurrentButton = button;
        EngineObject.Destroy(root);
        // Destroy takes effect with the frame, so the listener count is read after a step.
        w.Step();
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void AButtonSetBeforeTheRootIsCreatedIsBoundOnce()
    {
        using var w = new StateWorld();
        var host = new SceneObject("dialog");
        // The inactive host holds back the creation of the root, so the button is assigned first.
        // Activation must then not bind it a second time.
        host.SetActive(false);
        var root = host.AddComponent<StateRoot>();
        root.States = new[] { new StateConfig { Name = "a" }, new StateConfig { Name = "b" }, new StateConfig { Name = "c" } };
        root.isClickSwitchState = true;
        var button = new SceneObject("button").AddComponent<Button>();
        root.uCurrentButton = button;
        int clicks = 0;
        root.onClick.AddListener(() => ++clicks);

        host.SetActive(true);
        w.Step();
        root.SetCurrentState(0, false);
        // Three states expose a double binding: two listeners would give state 2 and two clicks in
        // place of 1 and 1.
        button.OnClick.Invoke();

        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.Equal((1, 1), (root.StateIndex, clicks));
    }

    [Fact]
    public void ARootDestroyedBeforeItWasCreatedIgnoresAndDropsItsButton()
    {
        using var w = new StateWorld();
        var host = new SceneObject("dialog");
        host.SetActive(false);
        var root = host.AddComponent<StateRoot>();
        root.States = new[] { new StateConfig { Name = "a" }, new StateConfig { Name = "b" } };
        root.isClickSwitchState = true;
        var button = new SceneObject("button").AddComponent<Button>();
        root.uCurrentButton = button;
        int clicks = 0;
        root.onClick.AddListener(() => ++clicks);
        // The host was never activated, so the cleanup of a created root cannot be relied on here.
        // The listener count is checked after the click, which leaves room for the binding to be
        // dropped by that very click.
        EngineObject.Destroy(host);
        w.Step();

        button.OnClick.Invoke();

        Assert.Equal((0, 0), (root.StateIndex, clicks));
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void AnUnknownKindIsLoggedAndAppliedAsAnObject()
    {
        using var w = new StateWorld();
        var root = w.Root("off", "on");
        var target = new SceneObject("target");
        var element = StateWorld.Make(Kp.UI.State.Type.Go, target, new ElementStateData { isEnable = false }, new ElementStateData { isEnable = true });
        // The element is built as a Go element and then given a key that is no known kind. Each
        // switch logs one error and falls back to Go, so the target ends inactive in state 0.
        element.type_key = "Nope";
        root.elements.Add(element);

        root.CurrentState = 1;
        root.CurrentState = 0;

        Assert.False(target.ActiveSelf);
        Assert.Equal(new[] { "type_key:Nope is error!", "type_key:Nope is error!" }, w.Log.Errors);
    }

    [Fact]
    public void KindsWithoutAnAgentAndMissingEntriesAreSkipped()
    {
        using var w = new StateWorld();
        // Empties the slot that StateWorld filled, leaving ImageModel without an agent.
        Factory.factorys[(int)Kp.UI.State.Type.ImageModel] = null;
        var root = w.Root("off", "on");
        var target = new SceneObject("target");
        root.elements.Add(StateWorld.Make(Kp.UI.State.Type.ImageModel, target, new ElementStateData(), new ElementStateData()));
        root.elements.Add(new Element { type_key = "Max", target = target, stateData = new ElementStateData[2] });
        // Has an entry for state 0 but none for 1, which is the one case here that logs. Its entry
        // would deactivate the target, so ActiveSelf staying true shows that entry 0 was not used
        // instead.
        root.elements.Add(StateWorld.Make(Kp.UI.State.Type.Go, target, new ElementStateData { isEnable = false }));
        root.elements.Add(null);

        Assert.True(root.SetCurrentState(1, true));
        Assert.True(target.ActiveSelf);
        Assert.Single(w.Log.Errors, "element:Go index:1 has no state data!");
    }

    /// <summary>
    /// The type property is a view of the type_key string, so the spelling of the enum member is
    /// also the stored key and renaming it would break existing data.
    /// </summary>
    [Fact]
    public void KindNamesRoundTripThroughTheTypeProperty()
    {
        Assert.Equal(32, Element.types.Count);
        Assert.Equal(Kp.UI.State.Type.Max, Element.types["Max"]);
        var e = new Element { type = Kp.UI.State.Type.SpriteRenderder };
        Assert.Equal("SpriteRenderder", e.type_key);
        Assert.Equal(Kp.UI.State.Type.SpriteRenderder, e.type);
        Assert.IsType<SpriteRendererEA>(e.Agent);
        // Agent was already read once, so an agent kept from the old kind would be caught here.
        // Below, GetTarget does not go from a SceneObject to its Transform but returns null.
        e.type = Kp.UI.State.Type.Scale;
        Assert.IsType<ScaleEA>(e.Agent);
        Assert.Null(new Element { target = new SceneObject("x") }.GetTarget<Transform>());
    }

    /// <summary>
    /// References inside the template must be redirected to the matching copies, for the button as
    /// well as for element targets. The copy starts in state 1, so its panel is active, and a click
    /// wraps it to 0 without touching the template's panel.
    /// </summary>
    [Fact]
    public void AnInstantiatedTemplateCarriesItsStatesAndPointsElementsAtTheCopies()
    {
        using var w = new StateWorld();
        var template = new Template("dialog");
        var panel = new SceneObject("panel", template.Root.Transform);
        var button = new SceneObject("ok", template.Root.Transform).AddComponent<Button>();
        var root = template.Root.AddComponent<StateRoot>();
        root.uButton = button;
        root.isClickSwitchState = true;
        root.StateIndex = 1;
        root.States = new[] { new StateConfig { Name = "one" }, new StateConfig { Name = "two" } };
        root.elements = new List<Element>
        {
            StateWorld.Make(Kp.UI.State.Type.Go, panel, new ElementStateData { isEnable = false }, new ElementStateData { isEnable = true }),
        };

        var copy = template.Instantiate().GetComponent<StateRoot>();
        var copiedPanel = copy.SceneObject.Transform.Find("panel").SceneObject;
        w.Step();

        Assert.NotSame(root.elements[0], copy.elements[0]);
        Assert.Same(copiedPanel, copy.elements[0].target);
        Assert.True(copiedPanel.ActiveSelf);
        Assert.Equal("two", copy.CurrentStateName);
        Assert.True(copy.isSmooth);

        copy.uCurrentButton.OnClick.Invoke();
        Assert.Equal(0, copy.StateIndex);
        Assert.False(copiedPanel.ActiveSelf);
        Assert.True(panel.ActiveSelf);
    }
}
