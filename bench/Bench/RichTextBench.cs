/*
 * Times the rich text path on one generated string and compares it with HarfBuzz shaping followed
 * by a small greedy line breaker. Setup builds the tagged and the plain form of the text together,
 * prepares the style and the HarfBuzz objects, then runs both benchmarks once. RichText and Shaped
 * each answer a line count. Nodes outlive the run that made them: the next RichText, or Cleanup,
 * releases them.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using HarfBuzzSharp;
using QON;
using Font = Engine.Font;

namespace Bench;

/// <summary>
/// Parse and layout of about 1,000 mixed Latin and Chinese characters with tags by the rich text (markup parsed into
/// nodes, measured with the default segmenter and broken into lines 400 wide), against the anchor: the same visible
/// text shaped by HarfBuzz with the same font bytes and size, then broken greedily at spaces and between Chinese
/// characters into lines of the same width.
/// </summary>
[MemoryDiagnoser]
public class RichTextBench
{
    private const int Size = 20;
    private const float Width = 400;
    private string _markup = "";
    private string _plain = "";
    private readonly TextParser _parser = new();
    private readonly List<NodeBase> _nodes = new();
    private readonly List<Line> _lines = new();
    private readonly Around _around = new();
    private SegmentingOwner _owner = null!;
    private TextParser.Config _style;
    private Blob _blob = null!;
    private Face _face = null!;
    private HarfBuzzSharp.Font _hbFont = null!;
    private HarfBuzzSharp.Buffer _buffer = null!;

    private sealed class SegmentingOwner : EmptyOwner, Owner
    {
        /// <summary>
        /// Owner is named again in the base list so that this explicit member is the one a call
        /// through the interface reaches.
        /// </summary>
        ElementSegment Owner.elementSegment => ESFactory.Get("Default");
    }

    [GlobalSetup]
    public void Setup()
    {
        Font.Service = new Engine.Media.TrueTypeFontService();
        var markup = new StringBuilder();
        var plain = new StringBuilder();
        string[] latin = { "quick ", "brown ", "fox ", "jumps ", "over ", "lazy ", "dog ", "and ", "runs " };
        const string chinese = "你好世界天下太平风和日丽";
        int i = 0;
        // Both builders get the same words, and only the markup gets tags, so the visible text
        // stays equal. Round 35 divides by 5 and by 7 and takes the colour tag, as that test comes
        // first.
        while (plain.Length < 1000)
        {
            string word = latin[i % latin.Length];
            // Starts run from 0 to 7, so the three characters end at index 9 at the latest, within
            // the 12.
            string han = chinese.Substring(i % 8, 3);
            markup.Append(i % 5 == 0 ? "#R" + word + "#n" : i % 7 == 0 ? "<b>" + word + "</b>" : word).Append(han);
            plain.Append(word).Append(han);
            i++;
        }
        _markup = markup.ToString();
        _plain = plain.ToString();
        _owner = new SegmentingOwner();
        _style = new TextParser.Config();
        _style.Clear();
        _style.font = Font.Default;
        _style.fontSize = Size;
        _blob = Blob.FromStream(new MemoryStream(Font.Default.Data!));
        _face = new Face(_blob, 0);
        _hbFont = new HarfBuzzSharp.Font(_face);
        // Positions come back in 1/64 pixel: the em is 20 * 64 = 1280 units, and an advance of 640
        // counts as 10 in Shaped.
        _hbFont.SetScale(Size * 64, Size * 64);
        _buffer = new HarfBuzzSharp.Buffer();
        RichText();
        Shaped();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (NodeBase n in _nodes)
            n.Release();
        _buffer.Dispose();
        _hbFont.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int Shaped()
    {
        _buffer.ClearContents();
        _buffer.AddUtf16(_plain);
        _buffer.GuessSegmentProperties();
        _hbFont.Shape(_buffer);
        ReadOnlySpan<GlyphPosition> pos = _buffer.GetGlyphPositionSpan();
        ReadOnlySpan<GlyphInfo> info = _buffer.GetGlyphInfoSpan();
        int lines = 1;
        float x = 0, sinceBreak = 0;
        for (int g = 0; g < pos.Length; g++)
        {
            float advance = pos[g].XAdvance / 64f;
            // AddUtf16 numbers clusters by UTF-16 unit, so a cluster indexes the string directly
            // even if glyphs and characters differ in number.
            char c = _plain[(int)info[g].Cluster];
            bool breakAfter = c == ' ' || c > 0x80;
            if (x + advance > Width)
            {
                // The unfinished word moves to the new line with its width. With x = 395,
                // sinceBreak = 30 and an advance of 10, 405 exceeds 400, so the new line starts at
                // 30 and reaches 40.
                lines++;
                x = sinceBreak;
                sinceBreak = 0;
            }
            x += advance;
            sinceBreak = breakAfter ? 0 : sinceBreak + advance;
        }
        return lines;
    }

    [Benchmark]
    public int RichText()
    {
        // Must come before Clear, which drops the only references held here to the last run's
        // nodes.
        foreach (NodeBase n in _nodes)
            n.Release();
        _nodes.Clear();
        _parser.parser(_owner, _markup, _style, _nodes, null);
        LineLayout.UpdateTextHeight(_nodes, _lines, _around, Width, 1, 10);
        return _lines.Count;
    }
}
