using Engine;
using Platform.Headless;
using static Platform.Tests.Infrastructure.UiTree;

namespace Platform.Tests.UI;

public sealed class TextLayoutTests
{
    // Approximate metrics: latin glyphs advance half the size, wide (CJK) glyphs the full size.
    [Theory]
    [InlineData("hello world", 60f, true, "hello|world")]
    [InlineData("hello world", 200f, true, "hello world")]
    [InlineData("hello world", 60f, false, "hello world")]
    [InlineData("abcdefghij", 40f, true, "abcd|efgh|ij")]
    [InlineData("正在进入游戏中", 45f, true, "正在|进入|游戏|中")]
    [InlineData("line one\nline two", 500f, true, "line one|line two")]
    [InlineData("a\r\n\nb", 500f, true, "a||b")]
    [InlineData("go 正在进入", 50f, true, "go 正|在进|入")]
    public void LinesBreakAtWidthAndLineFeeds(string text, float width, bool wrap, string expected)
    {
        var lines = new List<TextLine>();
        TextLayout.Layout(text, Font.Default, 20, FontStyle.Normal, width, wrap, lines);
        Assert.Equal(expected, string.Join("|", lines.Select(l => l.Text)));
        Assert.All(lines, l => Assert.True(!wrap || l.Width <= width || l.Text.Length == 1));
    }

    [Fact]
    public void WrappedTextDrawsOneCallPerLineAlignedRight()
    {
        using var engine = new HeadlessEngine(800, 600);
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var so = Ui("Label", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(60f, 100f)).SceneObject;
        var text = so.AddComponent<Text>();
        text.FontSize = 20;
        text.Content = "hello world";
        text.Alignment = TextAnchor.UpperRight;
        engine.Step();
        var calls = engine.Renderer.LastFrame;
        Assert.Equal(2, calls.Count);
        Assert.Equal(new Rect(10f, 76f, 50f, 24f), calls[0].Rect);
        Assert.Equal(new Rect(10f, 52f, 50f, 24f), calls[1].Rect);
        Assert.Equal("world", calls[1].Text);
    }
}
