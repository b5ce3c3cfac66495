using Engine;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>
/// What the sample's main screen shows of the UI framework, in the window, before and after a real pointer action:
/// the tabs of a state toggle, the grey switch, the on-screen console's button, the rich text's link, the
/// centred press feedback, the soft-masked list and the header's notch adaptation. Positions as
/// samples/GameLogic lays them out (1280x720, y up).
/// </summary>
public sealed class SampleShowcaseTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("player-showcase-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static bool TabOn(Color32 c) => c.r > 200 && c.g > 120 && c.b < 80;
    private static bool Orange(Color32 c) => c.r > 200 && c.g > 100 && c.g < 180 && c.b < 80;
    private static bool Grey(Color32 c) => Math.Abs(c.r - c.g) < 20 && Math.Abs(c.g - c.b) < 20 && c.r > 60;
    private static bool White(Color32 c) => c.r > 220 && c.g > 220 && c.b > 220;

    [WindowFact]
    public void AClickOnATabSelectsItAndShowsItsPage()
    {
        using var window = SampleWindow.Start(_dir);
        var before = window.Before();
        window.Click(1080, 170);
        var after = window.After();
        window.Finish();
        Assert.True(TabOn(before.At(960, 170)) && !TabOn(before.At(1080, 170)), $"the first tab starts selected, got {before.At(960, 170)} {before.At(1080, 170)}");
        Assert.True(TabOn(after.At(1080, 170)) && !TabOn(after.At(960, 170)), $"the second tab is selected, got {after.At(960, 170)} {after.At(1080, 170)}");
    }

    [WindowFact]
    public void TheGreySwitchTurnsTheLockedButtonsGreyOffAndShowsItAtOnce()
    {
        using var window = SampleWindow.Start(_dir);
        var before = window.Before();
        window.Click(652, 135);
        var after = window.After();
        window.Finish();
        Assert.True(Grey(before.At(610, 430)), $"the locked button starts grey, got {before.At(610, 430)}");
        Color32 plain = after.At(610, 430);
        Assert.True(!Grey(plain) && plain.r > plain.b + 50, $"its grey is off: the disabled button's own warm colour, got {plain}");
    }

    [WindowFact]
    public void TheConsoleButtonOpensTheOnScreenConsole()
    {
        using var window = SampleWindow.Start(_dir);
        var before = window.Before();
        window.Click(767, 135);
        var after = window.After();
        window.Finish();
        // The console's first button ("显示内容"), a neutral dark box at the top, over the blue background.
        var firstButton = new Rect(805f, 625f, 110f, 50f);
        static bool Box(Color32 c) => Math.Abs(c.r - c.g) < 10 && Math.Abs(c.g - c.b) < 10 && c.r > 35 && c.r < 100;
        Assert.True(before.Share(firstButton, Box) < 0.1, "no console before the click");
        Assert.True(after.Share(firstButton, Box) > 0.6, "the console's buttons are shown");
    }

    [WindowFact]
    public void AClickOnTheRichTextsLinkShowsWhatWasClicked()
    {
        var shown = new Rect(40f, 524f, 200f, 22f);
        using var window = SampleWindow.Start(_dir);
        var before = window.Before();
        window.Click(352, 565);
        var after = window.After();
        window.Finish();
        Assert.True(before.Share(shown, White) < 0.001, "nothing clicked yet");
        Assert.True(after.Share(shown, White) > 0.01, "the link's target is shown");
    }

    // The pressed button shrinks about its centre: its bottom-left corner gives way while it is held.
    [WindowFact]
    public void APressedButtonShrinksTowardsItsCentre()
    {
        using var window = SampleWindow.Start(_dir);
        var before = window.Before();
        window.Press(710, 530);
        var held = window.After();
        window.Release();
        window.Finish();
        foreach (var (x, y) in new[] { (603, 503), (817, 557), (710, 530) })
            Assert.True(Orange(before.At(x, y)), $"the button at rest covers ({x}, {y}), got {before.At(x, y)}");
        Assert.False(Orange(held.At(603, 503)), $"held, its bottom-left corner gives way, got {held.At(603, 503)}");
        Assert.False(Orange(held.At(817, 557)), $"held, its top-right corner gives way, got {held.At(817, 557)}");
        Color32 middle = held.At(710, 510);
        Assert.True(middle.r > 150 && middle.r > middle.b + 100, $"its middle stays (in the pressed tint), got {middle}");
    }

    // Rows below the list's viewport are hidden by its soft mask: a drag that starts there leaves the list as it is.
    [WindowFact]
    public void ADragOnTheRowsTheSoftMaskHidesLeavesTheListAlone()
    {
        var list = new Rect(904f, 24f, 352f, 118f);
        using var window = SampleWindow.Start(_dir);
        var before = window.Before();
        window.Drag(1000, 8, 1000, 110);
        var after = window.After();
        window.Finish();
        Assert.True(before.Share(list, c => c.b > 150) > 0.3, "the list's rows are shown");
        for (int y = 30; y < 140; y += 4)
            Assert.True(Same(before.At(1000, y), after.At(1000, y)), $"the list did not scroll: at y {y} {before.At(1000, y)} became {after.At(1000, y)}");
        // Towards the viewport's edges the rows fade out.
        Color32 inner = before.At(1000, 80), faded = before.At(1000, 27);
        Assert.True(faded.b < inner.b - 40, $"the soft edge fades the rows: {faded} against {inner}");
    }

    // --notch: the header panel keeps 60 pixels off each side, so the title moves right, and its note says so.
    [WindowFact]
    public void WithASimulatedCutOutTheHeaderKeepsOffTheScreensEdge()
    {
        var titleStart = new Rect(40f, 640f, 50f, 56f);
        var moved = new Rect(100f, 640f, 50f, 56f);
        string plainDir = Directory.CreateDirectory(Path.Combine(_dir, "plain")).FullName;
        string notchDir = Directory.CreateDirectory(Path.Combine(_dir, "notch")).FullName;
        SampleScreens.Shot plain, notched;
        using (var window = SampleWindow.Start(plainDir))
        {
            plain = window.Before();
            window.Finish();
        }
        using (var window = SampleWindow.Start(notchDir, "--notch"))
        {
            notched = window.Before();
            window.Finish();
        }
        SampleScreens.AssertMainScreen(notched);
        Assert.True(plain.Share(titleStart, White) > 0.05, "the title starts at x 40");
        Assert.True(notched.Share(titleStart, White) < 0.01, "with the cut-out nothing of the title is left at x 40");
        Assert.True(notched.Share(moved, White) > 0.05, "the title starts at x 100");
        // The note under the title: "无" without a cut-out, the longer "已避让" with one.
        var noteEnd = new Rect(190f, 604f, 60f, 30f);
        Assert.True(plain.Share(noteEnd, c => c.b > 200 && c.g > 170) < 0.01, "the plain note is short");
        Assert.True(notched.Share(noteEnd, c => c.b > 200 && c.g > 170) > 0.02, "the notch note says the header keeps off");
    }

    private static bool Same(Color32 a, Color32 b) => Math.Abs(a.r - b.r) < 12 && Math.Abs(a.g - b.g) < 12 && Math.Abs(a.b - b.b) < 12;
}
