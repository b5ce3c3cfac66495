/*
 * Drives toggles and sliders with simulated pointer input and direct assignments, then checks
 * their state, their visuals and the values passed to listeners. Controls are built from the
 * fixture's 100 by 100 boxes, and a Step runs before the first pointer action so that they are
 * laid out.
 */
using Engine;

namespace Platform.Tests.UI.EventSystems;

/// <summary>Toggles in and out of groups, and sliders driven by the pointer and by values.</summary>
public sealed class ToggleAndSliderTests : IDisposable
{
    readonly EventSystemFixture _f = new();

    public void Dispose() => _f.Dispose();

    Toggle MakeToggle(string name, float x, ToggleGroup group)
    {
        var so = _f.Box(name, x, 100f);
        var check = _f.Box(name + "Check", 10f, 10f, 20f, 20f, so.Transform).GetComponent<Image>()!;
        // The check mark lies on top of the toggle's own image; with raycasts off, it cannot take
        // the hit in its place.
        check.RaycastTarget = false;
        var t = so.AddComponent<Toggle>();
        t.Graphic = check;
        t.Group = group;
        return t;
    }

    [Fact]
    public void AClickFlipsAToggleAndItsCheckMark()
    {
        var t = MakeToggle("t", 100f, null);
        var seen = new List<bool>();
        t.OnValueChanged.AddListener(seen.Add);
        _f.Engine.Step();
        _f.Engine.Click(150f, 150f);
        Assert.True(t.IsOn);
        Assert.True(t.Graphic!.Enabled);
        _f.Engine.Click(150f, 150f);
        Assert.False(t.IsOn);
        Assert.False(t.Graphic!.Enabled);
        t.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, seen);
    }

    /// <summary>
    /// Each digit is one toggle, a to c. When switching off is not allowed, the group turns on the
    /// first toggle at the start and a second click on b leaves it on; otherwise all may be off.
    /// </summary>
    [Theory]
    [InlineData(false, "100", "010", "010")]
    [InlineData(true, "000", "010", "000")]
    public void AGroupKeepsAtMostOneOn(bool allowSwitchOff, string atStart, string afterSecond, string afterSecondAgain)
    {
        var group = new SceneObject("group").AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new[] { MakeToggle("a", 100f, group), MakeToggle("b", 250f, group), MakeToggle("c", 400f, group) };
        string State() => string.Concat(toggles.Select(t => t.IsOn ? '1' : '0'));
        _f.Engine.Step();
        Assert.Equal(atStart, State());
        _f.Engine.Click(300f, 150f);
        Assert.Equal(afterSecond, State());
        _f.Engine.Click(300f, 150f);
        Assert.Equal(afterSecondAgain, State());
        group.SetAllTogglesOff();
        Assert.Equal("000", State());
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 175f, 150f, 0.75f)]
    [InlineData(SliderDirection.RightToLeft, 175f, 150f, 0.25f)]
    [InlineData(SliderDirection.BottomToTop, 150f, 110f, 0.1f)]
    public void APressSetsTheValueAtThePointer(SliderDirection direction, float x, float y, float expected)
    {
        var so = _f.Box("slider", 100f, 100f);
        var slider = so.AddComponent<Slider>();
        slider.Direction = direction;
        var fill = _f.Box("fill", 0f, 0f, parent: so.Transform);
        slider.FillRect = (RectTransform)fill.Transform;
        _f.Engine.Step();
        _f.Engine.Input.MoveMouse(x, y);
        _f.Engine.Input.PressMouse();
        _f.Engine.Step();
        Assert.Equal(expected, slider.Value, 3);
        // The fill edge that moves is the left one for right-to-left, where it sits at 1 - value:
        // 0.25 gives an anchor of 0.75.
        var anchors = direction == SliderDirection.RightToLeft ? slider.FillRect.AnchorMin.x : direction == SliderDirection.BottomToTop ? slider.FillRect.AnchorMax.y : slider.FillRect.AnchorMax.x;
        Assert.Equal(direction == SliderDirection.RightToLeft ? 1f - expected : expected, anchors, 3);
        // The button is still held, so the slider follows the pointer beyond its box and the value
        // stops at the end of the range.
        _f.Engine.Input.MoveMouse(500f, 500f);
        _f.Engine.Step();
        Assert.Equal(direction == SliderDirection.RightToLeft ? 0f : 1f, slider.Value, 3);
    }

    [Fact]
    public void ValuesAreClampedAndRoundedAndChangesAreNotified()
    {
        var slider = _f.Box("slider", 100f, 100f).AddComponent<Slider>();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        // 3.6 rounds to 4 and notifies; setting 4 again changes nothing and stays silent; 25 is
        // clamped to 10. The silent 1 then gives 1/10 = 0.1 normalized.
        slider.Value = 3.6f;
        slider.Value = 4f;
        slider.Value = 25f;
        slider.SetValueWithoutNotify(1f);
        Assert.Equal(new[] { 4f, 10f }, seen);
        Assert.Equal(0.1f, slider.NormalizedValue, 4);
    }
}
