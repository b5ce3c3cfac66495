/*
 * Plays the sample in a real window on a virtual display and compares two screenshots of one run,
 * taken on either side of a mouse click. The player saves the first picture by itself, the test
 * sees it appear and sends the click through X11, and the player later saves the second picture
 * and quits. Colours are then sampled at fixed points, so the coordinates must follow the sample's
 * layout.
 */
using Engine;
using Engine.Media;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>
/// The sample's main screen in the window, before and after a real click on its button: the state root's indicator
/// switches, the bar fills and the coin has flown to its corner; the greyed button, the outlined and the gradient
/// texts are shown in both.
/// </summary>
public sealed class SampleClickTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("player-click-").FullName;

    // Where the sample's button panel sits (1280x720, y up), as samples/GameLogic/ButtonDemo.cs lays it out.
    private static readonly Vector2Int Button = new(710, 530);
    private static readonly Vector2Int Indicator = new(650, 215);
    private static readonly Vector2Int Bar = new(780, 215);
    private static readonly Vector2Int Coin = new(1180, 640);
    private static readonly Vector2Int Grey = new(610, 430);
    /// <summary>
    /// The two text areas do not overlap: this one spans y 340 to 396, the next one y 270 to 326.
    /// </summary>
    private static readonly Rect Outlined = new(560f, 340f, 320f, 56f);
    private static readonly Rect Graded = new(560f, 270f, 320f, 56f);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void AClickOnTheMainScreensButtonChangesWhatIsShown()
    {
        string before = Path.Combine(_dir, "before.png"), after = Path.Combine(_dir, "after.png");
        string display = VirtualDisplay.Display!;
        // The click has to take effect between frames 150 and 450, with time left for the tween
        // and the coin's flight. Frame 460 ends the run, shortly after the second picture.
        using var player = PlayerProcess.Start(new Dictionary<string, string> { ["DISPLAY"] = display },
            "--storage", Path.Combine(_dir, "storage"), "--screenshot-at", "150", before, "--screenshot-at", "450", after,
            "--frames", "460");

        // Waits for a picture that decodes, not merely for a file, because the player may still be
        // writing it. Clicking earlier could spoil the "before" state.
        var deadline = DateTime.UtcNow + PlayerProcess.Timeout;
        while (!Decodes(before) && !player.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
        Assert.True(Decodes(before), "the first frame was saved: " + player.Output);

        // Without a window manager the 1280x720 window covers the 1280x720 virtual screen from its top-left.
        IntPtr x = X11.Connect(display);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            // X11 counts y from the top while the layout counts from the bottom, so the button at
            // y 530 is clicked at 720 - 530 = 190.
            X11.MovePointer(x, Button.x, 720 - Button.y);
            // The pauses let the player handle the move, the press and the release in separate
            // frames; sent at once, they could fall into a single one.
            Thread.Sleep(150);
            X11.Button(x, 1, true);
            Thread.Sleep(150);
            X11.Button(x, 1, false);
        }
        finally
        {
            X11.Disconnect(x);
        }

        var run = player.WaitForExit(PlayerProcess.Timeout);
        Assert.False(run.TimedOut, run.Output);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");

        // Read only after the player has exited, so the second picture is complete.
        var b = SampleScreens.Read(before);
        var a = SampleScreens.Read(after);
        SampleScreens.AssertMainScreen(b);

        Color32 offShown = b.At(Indicator.x, Indicator.y), onShown = a.At(Indicator.x, Indicator.y);
        Assert.True(offShown.b > 100 && offShown.g < 90, $"the indicator starts off (blue), got {offShown}");
        Assert.True(onShown.g > 180 && onShown.r < 90, $"the click switched the indicator on (green), got {onShown}");

        Color32 barBefore = b.At(Bar.x, Bar.y), barAfter = a.At(Bar.x, Bar.y);
        // Uses the blue and green limits of the filled bar, negated, so the same point must change
        // from not matching to matching.
        Assert.False(barBefore.b > 230 && barBefore.g > 150, $"the bar starts empty, got {barBefore}");
        Assert.True(barAfter.b > 230 && barAfter.g > 150 && barAfter.r < 90, $"the tween filled the bar, got {barAfter}");

        Color32 coinBefore = b.At(Coin.x, Coin.y), coinAfter = a.At(Coin.x, Coin.y);
        Assert.False(Yellow(coinBefore), $"no coin before the click, got {coinBefore}");
        Assert.True(Yellow(coinAfter), $"the coin flew to its corner, got {coinAfter}");

        foreach (var shot in new[] { b, a })
        {
            Color32 g = shot.At(Grey.x, Grey.y);
            // Grey means channels less than 20 apart; red above 60 rules out plain black.
            Assert.True(Math.Abs(g.r - g.g) < 20 && Math.Abs(g.g - g.b) < 20 && g.r > 60, $"the locked button is grey, got {g}");
            Assert.True(shot.Share(Outlined, c => c.r > 170 && c.g < 90 && c.b < 90) > 0.01, "the outline is drawn in red");
            Assert.True(shot.Share(Graded, c => c.r > 200 && c.g > 200 && c.b < 120) > 0.005, "the gradient's yellow top");
            Assert.True(shot.Share(Graded, c => c.r > 200 && c.g < 110 && c.b < 110) > 0.005, "the gradient's red bottom");
        }
    }

    /// <summary>
    /// Strong red and green with little blue; the limit on blue keeps white from passing.
    /// </summary>
    private static bool Yellow(Color32 c) => c.r > 220 && c.g > 180 && c.b < 110;

    private static bool Decodes(string file)
    {
        try
        {
            // A missing or half-written file gives false, and so does an IOException during
            // reading, so the caller simply polls again.
            return File.Exists(file) && ImageCodec.TryDecode(File.ReadAllBytes(file), out _, out _, out _);
        }
        catch (IOException)
        {
            return false;
        }
    }
}
