using System.Globalization;
using Engine;

namespace QON;

public static partial class Tools
{
    public static bool IsHexadecimal(char c) => c is >= '0' and <= '9' or >= 'A' and <= 'F' or >= 'a' and <= 'f';

    /// <summary>The value of a hexadecimal digit; anything else counts as 15.</summary>
    public static int HexToDecimal(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'A' and <= 'F' => c - 'A' + 10,
        >= 'a' and <= 'f' => c - 'a' + 10,
        _ => 15,
    };

    private static float Channel(string text, int at) => (HexToDecimal(text[at]) * 16 + HexToDecimal(text[at + 1])) / 255f;

    /// <summary>RRGGBBAA at <paramref name="offset"/>.</summary>
    public static Color ParseColor32(string text, int offset) =>
        new(Channel(text, offset), Channel(text, offset + 2), Channel(text, offset + 4), Channel(text, offset + 6));

    /// <summary>RRGGBB at <paramref name="offset"/>, opaque.</summary>
    public static Color ParseColor24(string text, int offset) =>
        new(Channel(text, offset), Channel(text, offset + 2), Channel(text, offset + 4), 1f);

    /// <summary>
    /// 8 or more characters from <paramref name="offset"/> read as RRGGBBAA, 6 or 7 as RRGGBB; fewer give white
    /// and false.
    /// </summary>
    public static bool ParseColor(string text, int offset, out Color colour)
    {
        colour = Color.White;
        if (text == null || offset < 0 || offset > text.Length)
            return false;
        int left = text.Length - offset;
        if (left >= 8)
            colour = ParseColor32(text, offset);
        else if (left >= 6)
            colour = ParseColor24(text, offset);
        else
            return false;
        return true;
    }

    public static Color ParseColor(string text, int offset, Color def) => ParseColor(text, offset, out Color c) ? c : def;

    /// <summary>
    /// The escape colour syntax behind <paramref name="pos"/>: [name] or up to 8 hexadecimal digits. Bad input
    /// leaves the colour as it is; hexadecimal digits are consumed in every case.
    /// </summary>
    public static Color ParserColorName(string text, ref int pos, Color current)
    {
        var brackets = new NextIndex();
        return ParserColorName(text, ref pos, current, ref brackets);
    }

    internal static Color ParserColorName(string text, ref int pos, Color current, ref NextIndex brackets)
    {
        int next = pos + 1;
        if (next >= text.Length)
            return current;
        if (text[next] == '[')
        {
            int close = brackets.Find(text, ']', next + 1);
            if (close < 0)
            {
                pos = next;
                return current;
            }
            string name = TextCache.Get(text, next + 1, close - next - 1);
            pos = close + 1;
            return ColorConst.Get(name, current);
        }
        int end = next;
        while (end < text.Length && end - next < 8 && IsHexadecimal(text[end]))
            end++;
        int count = end - next;
        pos = end;
        if (count == 8)
            return ParseColor32(text, next);
        if (count >= 6)
            return ParseColor24(text, next);
        return current;
    }

    public static Color ParserColorName(string text, Color current)
    {
        int pos = -1;
        return ParserColorName(text, ref pos, current);
    }

    /// <summary>
    /// The longest font name of at most 10 characters at <paramref name="pos"/> that a font lookup knows, with the
    /// position behind it; null with the position unchanged when there is none. Only real answers count: without
    /// a lookup the default font is no match, so the reader never swallows the text behind the code.
    /// </summary>
    public static Font ParserFontName(string text, ref int pos)
    {
        int len = Math.Min(10, text.Length - pos);
        for (; len > 0; len--)
        {
            Font f = FindFont(TextCache.Get(text, pos, len));
            if (f != null)
            {
                pos += len;
                return f;
            }
        }
        return null;
    }

    public static float stringToFloat(string s, float def) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : def;

    public static int stringToInt(string s, int def) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : def;
}
