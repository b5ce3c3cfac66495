/*
 * Checks how the default segmenter cuts text into elements that must not be broken across lines,
 * and how the static registry of segmenters treats taken and unknown names.
 */
using QON;

namespace uVellum.Tests.richtext;

public sealed class SegmentTests
{
    [Theory]
    [InlineData("hello world", "hello |world")]
    [InlineData("\u4F60\u597D", "\u4F60|\u597D")]
    [InlineData("ok\u4F60\u597D", "ok\u4F60|\u597D")]
    [InlineData("\u4F60ok", "\u4F60|ok")]
    [InlineData("a,b", "a,|b")]
    [InlineData("\uFF0C\uFF0C", "\uFF0C|\uFF0C")]
    [InlineData("", "")]
    public void Default_segmenter_keeps_words_together(string text, string expected)
    {
        var elements = new List<NodeBase.Element>();
        // The width callback returns the character itself, so "a," becomes one element with the
        // widths 97 and 44, a total of 141.
        ESFactory.Get("Default").Segment(text, elements, c => c);
        // Widths are the character codes, so each element spells its characters back.
        string spelled = string.Join("|", elements.Select(e =>
            e.widthList == null ? ((char)e.totalWidth).ToString() : new string(e.widthList.Select(w => (char)w).ToArray())));
        Assert.Equal(expected, spelled);
        foreach (NodeBase.Element e in elements)
            Assert.Equal(e.widthList?.Sum() ?? e.totalWidth, e.totalWidth);
    }

    [Fact]
    public void Registry_refuses_a_second_name_and_misses_unknown_ones()
    {
        Assert.Null(ESFactory.Get("Empty"));
        Assert.Throws<ArgumentException>(() => ESFactory.Add("Default", new DefaultES()));
        ESFactory.Add("mine", new DefaultES());
        Assert.Contains("mine", ESFactory.GetAllName());
        // The registry is static, so the name is taken out again; left in, a second run would fail
        // on Add.
        Assert.True(ESFactory.Remove("mine"));
    }
}
