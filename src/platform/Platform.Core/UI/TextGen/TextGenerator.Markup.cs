/*
 * Reads rich text tags and records, for each UTF-16 unit, what the layout needs to measure and
 * draw it. StyleCharacters walks the string once, asks TryTag at each '<', and keeps the current
 * size, colour and bold and italic depth as tags open and close. Its lists share one index with
 * the string, and Generate and BreakLines read them, so it must run before those for every text or
 * base size. It also notes whether a colour tag occurred, which Populate uses to decide if a new
 * colour can be applied without a new layout.
 */
namespace Engine;

public partial class TextGenerator
{
    private readonly List<bool> _isTag = new();
    private readonly List<int> _sizes = new();
    private readonly List<FontStyle> _styles = new();
    private readonly List<Color32> _colors = new();
    private readonly List<int> _sizeStack = new();
    private readonly List<Color32> _colorStack = new();
    /// <summary>
    /// The distinct size and style pairs of the characters outside tags, for which Generate asks
    /// the font for glyphs.
    /// </summary>
    private readonly List<(int Size, FontStyle Style)> _runs = new();
    private bool _colourTags;

    /// <summary>
    /// Per character: whether it belongs to a tag, its pixel size, style and colour. With rich text on, the tags
    /// &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt;, &lt;size=N&gt; and their closing forms
    /// take no room and style what follows; anything else (unknown or malformed tags included) is text.
    /// </summary>
    private void StyleCharacters(string str, in TextGenerationSettings s, int baseSize, float scale)
    {
        _isTag.Clear(); _sizes.Clear(); _styles.Clear(); _colors.Clear();
        _sizeStack.Clear(); _colorStack.Clear(); _runs.Clear();
        _colourTags = false;
        // Depths, not flags: in "<b><b>x</b>y" the y is still bold. A closing tag with nothing
        // open is swallowed without effect.
        int bold = 0, italic = 0;
        int size = baseSize;
        Color32 color = s.color;
        int baseAlpha = color.a;
        FontStyle baseStyle = s.fontStyle;
        for (int i = 0; i < str.Length;)
        {
            // When TryTag refuses, the '<' falls through and is styled as an ordinary character.
            if (s.richText && str[i] == '<' && TryTag(str, i, out int tagEnd, out TagKind kind, out int sizeArg, out Color32 colorArg))
            {
                switch (kind)
                {
                    case TagKind.Bold: bold++; break;
                    case TagKind.BoldEnd: if (bold > 0) bold--; break;
                    case TagKind.Italic: italic++; break;
                    case TagKind.ItalicEnd: if (italic > 0) italic--; break;
                    // Tag sizes are in the same units as fontSize, so they are scaled too: 20 at
                    // scale 1.5 gives 30 pixels. The former size is stacked for the closing tag.
                    case TagKind.Size: _sizeStack.Add(size); size = Math.Max(1, (int)MathF.Round(sizeArg * scale)); break;
                    case TagKind.SizeEnd: if (_sizeStack.Count > 0) { size = _sizeStack[^1]; _sizeStack.RemoveAt(_sizeStack.Count - 1); } break;
                    // The tag's alpha is multiplied by the alpha of the settings, so faded text
                    // fades its coloured parts too: 128 with 128 gives 64. The base alpha is used
                    // rather than the enclosing tag's, so nesting does not fade further.
                    case TagKind.Color: _colourTags = true; _colorStack.Add(color); color = new Color32(colorArg.r, colorArg.g, colorArg.b, (byte)(colorArg.a * baseAlpha / 255)); break;
                    case TagKind.ColorEnd: if (_colorStack.Count > 0) { color = _colorStack[^1]; _colorStack.RemoveAt(_colorStack.Count - 1); } break;
                }
                // The tag's own units carry the state after the tag; a line made only of tags
                // takes its height from the size stored here.
                for (int k = i; k < tagEnd; k++) Add(true, size, baseStyle, color);
                i = tagEnd;
                continue;
            }
            // Tags only add to the settings' style, so a closing tag cannot take away bold that
            // the settings ask for.
            FontStyle style = baseStyle | (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);
            Add(false, size, style, color);
            if (!_runs.Contains((size, style))) _runs.Add((size, style));
            i++;
        }
    }

    /// <summary>
    /// The one place that appends to the four lists, which keeps them equally long.
    /// </summary>
    private void Add(bool tag, int size, FontStyle style, Color32 color)
    {
        _isTag.Add(tag);
        _sizes.Add(size);
        _styles.Add(style);
        _colors.Add(color);
    }

    private enum TagKind { Bold, BoldEnd, Italic, ItalicEnd, Size, SizeEnd, Color, ColorEnd }

    /// <summary>
    /// Expects a '&lt;' at the given index. On success end is the index after the '&gt;'; on
    /// failure the out values mean nothing.
    /// </summary>
    private static bool TryTag(string str, int at, out int end, out TagKind kind, out int size, out Color32 color)
    {
        end = 0;
        kind = default;
        size = 0;
        color = default;
        int close = str.IndexOf('>', at + 1);
        // A '>' more than 40 units away does not close a tag, so a lone '<' in long text stays
        // text.
        if (close < 0 || close - at > 40) return false;
        ReadOnlySpan<char> tag = str.AsSpan(at + 1, close - at - 1);
        end = close + 1;
        // Exact, case-sensitive matches: "<B>" or "<b >" is shown as text.
        switch (tag)
        {
            case "b": kind = TagKind.Bold; return true;
            case "/b": kind = TagKind.BoldEnd; return true;
            case "i": kind = TagKind.Italic; return true;
            case "/i": kind = TagKind.ItalicEnd; return true;
            case "/size": kind = TagKind.SizeEnd; return true;
            case "/color": kind = TagKind.ColorEnd; return true;
        }
        // NumberStyles.None takes digits only, so signs and spaces fail. Sizes outside 1 to 1000
        // leave the tag as text.
        if (tag.StartsWith("size=") && int.TryParse(tag[5..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out size) && size is > 0 and <= 1000)
        {
            kind = TagKind.Size;
            return true;
        }
        if (tag.StartsWith("color=") && TryColor(tag[6..], out color))
        {
            kind = TagKind.Color;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Takes # with 6 or 8 hex digits, or one of the lower-case names below; anything else, quoted
    /// values included, fails and the tag stays text.
    /// </summary>
    private static bool TryColor(ReadOnlySpan<char> v, out Color32 c)
    {
        c = default;
        if (v.Length > 1 && v[0] == '#' && (v.Length == 7 || v.Length == 9))
        {
            if (!uint.TryParse(v[1..], System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint x)) return false;
            // Six digits get full alpha appended, so both forms unpack alike: #FF8000 becomes
            // 0xFF8000FF, which gives 255, 128, 0 and 255.
            if (v.Length == 7) x = x << 8 | 0xFF;
            c = new Color32((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
            return true;
        }
        switch (v)
        {
            case "red": c = new Color32(255, 0, 0, 255); return true;
            case "green": c = new Color32(0, 128, 0, 255); return true;
            case "lime": c = new Color32(0, 255, 0, 255); return true;
            case "blue": c = new Color32(0, 0, 255, 255); return true;
            case "white": c = new Color32(255, 255, 255, 255); return true;
            case "black": c = new Color32(0, 0, 0, 255); return true;
            case "yellow": c = new Color32(255, 255, 0, 255); return true;
            case "cyan": c = new Color32(0, 255, 255, 255); return true;
            case "magenta": c = new Color32(255, 0, 255, 255); return true;
            case "grey" or "gray": c = new Color32(128, 128, 128, 255); return true;
            case "orange": c = new Color32(255, 165, 0, 255); return true;
            case "purple": c = new Color32(128, 0, 128, 255); return true;
            case "brown": c = new Color32(165, 42, 42, 255); return true;
            default: return false;
        }
    }
}
