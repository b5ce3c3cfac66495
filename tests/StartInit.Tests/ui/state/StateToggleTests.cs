/*
 * Checks groups in which at most one StateRoot is meant to be on, both as the StateToggle
 * component and as the plain StateToggleInfo object. Roots builds the members with their buttons
 * and logs their state changes; Group fills a component's list and calls Init, which binds the
 * clicks. A click reports through OnToggleClick, may be vetoed by OnPreChange, and then changes
 * the selection and calls OnSelectChange.
 */
using Engine;
using Kp.UI.State;

namespace StartInit.Tests.UI.State;

public class StateToggleTests
{
    // Roots with states "off" and "on", each with a button whose click reaches the root's onClick.
    static (StateRoot[] roots, Button[] buttons, List<string> events) Roots(StateWorld w, params int[] states)
    {
        var events = new List<string>();
        var roots = new StateRoot[states.Length];
        var buttons = new Button[states.Length];
        for (int i = 0; i < states.Length; i++)
        {
            var root = w.Root("off", "on");
            root.SceneObject.Name = "r" + i;
            root.StateIndex = states[i];
            buttons[i] = root.SceneObject.AddComponent<Button>();
            root.uCurrentButton = buttons[i];
            // Declared inside the loop, so each listener captures its own name and root. The entry
            // is written after the switch, "r1=1" meaning that r1 is now on.
            var name = root.SceneObject.Name;
            root.onStateChange.AddListener(() => events.Add(name + "=" + root.StateIndex));
            roots[i] = root;
        }
        return (roots, buttons, events);
    }

    static StateToggle Group(params StateRoot[] roots)
    {
        var toggle = new SceneObject("group").AddComponent<StateToggle>();
        // Turns off the setup at the first frame, so the explicit Init below decides when the
        // listeners are bound. The list has to be filled first, as Init works on its members.
        toggle.startSetUp = false;
        toggle.list.AddRange(roots);
        toggle.Init();
        return toggle;
    }

    [Fact]
    public void SettingTheSelectionDeselectsTheOthersFirstAndReportsOnce()
    {
        using var w = new StateWorld();
        // Two roots begin on, and the selection reads as the first of them, 0. Selecting 1 then
        // turns off both r0 and r2 before r1 goes on.
        var (r, _, events) = Roots(w, 1, 0, 1);
        var toggle = Group(r);
        var changes = new List<string>();
        toggle.OnSelectChange = (sr, i) => changes.Add(sr.SceneObject.Name + ":" + i);

        Assert.Equal(0, toggle.Select);
        toggle.Select = 1;

        Assert.Equal(new[] { "r0=0", "r2=0", "r1=1" }, events);
        Assert.Equal(new[] { "r1:1" }, changes);
        Assert.Same(r[1], toggle.SelectObj);

        toggle.Select = 1; // already selected: nothing
        Assert.Single(changes);
    }

    [Fact]
    public void ARootOutsideTheGroupDeselectsAllAndCallsNothing()
    {
        using var w = new StateWorld();
        var (r, _, _) = Roots(w, 0, 1);
        // This root is also named "r0", so membership has to go by the object, not by its name.
        var (other, _, _) = Roots(w, 0);
        var toggle = Group(r);
        int changes = 0;
        toggle.OnSelectChange = (_, _) => changes++;
        toggle.SelectObj = other[0];
        Assert.Equal(-1, toggle.Select);
        Assert.Null(toggle.SelectObj);
        Assert.Equal(0, changes);
    }

    /// <summary>
    /// Root 0 is selected and root 1 is clicked. The click callback comes before the question to
    /// OnPreChange; a false answer leaves the selection at 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AClickSelectsUnlessVetoed(bool allow, int selected)
    {
        using var w = new StateWorld();
        var (r, b, _) = Roots(w, 1, 0);
        var toggle = Group(r);
        var seen = new List<string>();
        toggle.OnToggleClick = (sr, i) => seen.Add("click " + i);
        toggle.OnPreChange = (sr, i) => { seen.Add("pre " + i); return allow; };

        b[1].OnClick.Invoke();
        Assert.Equal(new[] { "click 1", "pre 1" }, seen);
        Assert.Equal(selected, toggle.Select);

        seen.Clear();
        b[selected].OnClick.Invoke(); // the selected root: only the click callback
        Assert.Equal(new[] { "click " + selected }, seen);
        Assert.Equal(selected, toggle.Select);
    }

    /// <summary>
    /// Removing r1 moves r2 from index 2 to index 1. A click handler that kept the index from
    /// binding time would point past the end of the list, so a click must find its root's present
    /// position.
    /// </summary>
    [Fact]
    public void AfterRemovingARootClicksSelectTheRootsTheyAreMadeOn()
    {
        using var w = new StateWorld();
        var (r, b, _) = Roots(w, 1, 0, 0);
        var toggle = Group(r);

        toggle.RemoveStateRoot(r[1]);
        b[1].OnClick.Invoke();
        Assert.Equal(0, r[1].StateIndex); // no longer in the group
        Assert.False(toggle.Contains(r[1]));

        b[2].OnClick.Invoke();
        Assert.Equal(1, r[2].StateIndex);
        Assert.Same(r[2], toggle.SelectObj);
        Assert.Equal(0, r[0].StateIndex);
    }

    [Fact]
    public void RootsAddedLaterAreBoundOnceAndClearResetsOnlyTheSelected()
    {
        using var w = new StateWorld();
        var (r, b, events) = Roots(w, 0, 0, 0);
        var toggle = Group(r[0]);
        toggle.AddRangeStateRoots(new List<StateRoot> { r[1], r[2] });
        toggle.Init(); // binds again in place of the earlier listeners
        int changes = 0;
        toggle.OnSelectChange = (_, _) => changes++;

        b[2].OnClick.Invoke();
        Assert.Equal(2, toggle.Select);
        Assert.Equal(1, changes);
        Assert.Equal(new[] { "r0", "r1", "r2" }, toggle.GetAllToggle().Select(x => x.SceneObject.Name));

        events.Clear();
        toggle.Clear();
        // r0 and r1 were already off, so only r2 reports a change. The click after Clear shows
        // that the listeners went with the list.
        Assert.Equal(new[] { "r2=0" }, events);
        Assert.Empty(toggle.list);
        b[0].OnClick.Invoke();
        Assert.Equal(0, r[0].StateIndex);
    }

    [Fact]
    public void TheComponentAppliesItsStartSelectionWhenItFirstRuns()
    {
        using var w = new StateWorld();
        var (r, b, _) = Roots(w, 0, 0);
        // startSetUp keeps its default here, so the first step binds the buttons and applies
        // startSelect without a call to Init.
        var toggle = new SceneObject("group").AddComponent<StateToggle>();
        toggle.startSelect = 1;
        toggle.list.AddRange(r);
        w.Step();
        Assert.Equal(1, toggle.Select);
        b[0].OnClick.Invoke();
        Assert.Equal(0, toggle.Select);
    }

    [Fact]
    public void ARunTimeGroupSelectsByClickAndHonoursTheVeto()
    {
        using var w = new StateWorld();
        var (r, b, _) = Roots(w, 0, 0);
        var info = new StateToggleInfo();
        info.list.AddRange(r);
        bool allow = false;
        // The callback reads the local at the time of the click, so flipping allow later needs no
        // rebinding. The vetoed click leaves -1, since no root was on, and adds nothing to
        // changes.
        info.OnPreChange = (_, _) => allow;
        var changes = new List<int>();
        info.OnSelectChange = (_, i) => changes.Add(i);
        info.Init();

        b[1].OnClick.Invoke();
        Assert.Equal(-1, info.Select);
        allow = true;
        b[1].OnClick.Invoke();
        Assert.Equal(1, info.Select);
        b[0].OnClick.Invoke();
        Assert.Same(r[0], info.SelectObj);
        Assert.Equal(new[] { 1, 0 }, changes);
    }
}
