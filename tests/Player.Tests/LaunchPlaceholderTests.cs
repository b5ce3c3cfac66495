/*
 * Checks the launch placeholder inside a headless engine, without a window or pixels. Each test
 * creates an engine, then the placeholder, steps some frames and reads the draw calls recorded for
 * the last one. The first test looks at what is drawn and where; the second follows the bar's
 * width, and then its Progress, over simulated time.
 */
using Engine;
using Engine.Media;
using Platform.Headless;

namespace Player.Tests;

public class LaunchPlaceholderTests
{
    private static Font ShippedFont()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Content", "fonts", "WenQuanYiMicroHei.ttf");
        return new Font("WenQuanYiMicroHei", File.ReadAllBytes(path));
    }

    [Fact]
    public void DrawsBackgroundBarAndChineseMessage()
    {
        using var engine = new HeadlessEngine();
        // The tests read the list of draw calls, so no pixels have to be painted.
        engine.Renderer.Rasterize = false;
        Font.Service = TrueTypeFontService.Instance;
        LaunchPlaceholder.Create(ShippedFont());

        engine.Step(3);

        var calls = engine.Renderer.LastFrame;
        var background = Assert.Single(calls, c => c.Kind == DrawKind.Texture);
        Assert.Equal(new Rect(0, 0, 1280, 720), background.Rect);
        var text = Assert.Single(calls, c => c.Kind == DrawKind.Text);
        Assert.Equal(LaunchPlaceholder.Message, text.Text);
        // The layout checks would pass for missing glyphs too, so one character of the message is
        // looked up in the font at size 36.
        Assert.True(text.Font!.GetCharacterInfo('游', out _, 36), "the shipped font has the message's glyphs");
        Assert.True(Inside(text.Rect, LaunchPlaceholder.TextArea), $"text line {text.Rect} inside its area");
        Assert.Contains(calls, c => c.Kind == DrawKind.Rect && c.Rect.width > LaunchPlaceholder.BarArea.width);
    }

    [Fact]
    public void ProgressBarFillsWithTimeAndStartsAgain()
    {
        using var engine = new HeadlessEngine();
        engine.Renderer.Rasterize = false;
        var placeholder = LaunchPlaceholder.Create(ShippedFont());

        engine.Step();
        float first = FillWidth(engine);
        engine.Step(60); // one second
        float later = FillWidth(engine);

        Assert.True(later > first, $"bar grew from {first} to {later}");
        // By now 61 frames have run, a little over one second, which has to fill between a fifth
        // and three tenths of the bar.
        Assert.InRange(later, LaunchPlaceholder.BarArea.width * 0.2f, LaunchPlaceholder.BarArea.width * 0.3f);
        // Together with the 61 frames before, this comes to FillSeconds plus about 0.52 seconds:
        // just past one whole fill, so Progress has to be small again.
        engine.Step((int)((LaunchPlaceholder.FillSeconds - 0.5f) * 60));
        Assert.True(placeholder.Progress < 0.3f, "the bar starts again after filling");
    }

    private static float FillWidth(HeadlessEngine engine)
    {
        // The fill is the orange bar rectangle starting at the bar's left edge.
        var fill = engine.Renderer.LastFrame.Where(c => c.Kind == DrawKind.Rect && c.Color.r > 0.9f
            && c.Rect.x == LaunchPlaceholder.BarArea.x).ToList();
        // No matching rectangle counts as width 0, so a bar that has not begun to fill still gives
        // a number to compare.
        return fill.Count == 0 ? 0f : fill[0].Rect.width;
    }

    /// <summary>
    /// Half a unit of slack on each side lets rounded text positions pass.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.XMax <= outer.XMax + 0.5f
        && inner.YMax <= outer.YMax + 0.5f;
}
