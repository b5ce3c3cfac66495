using Engine;

namespace XTools;

/// <summary>Static helpers: colour, vector and rectangle texts, address lists and hexadecimal colours (this file).</summary>
/// <remarks>Numbers are formatted and parsed with the current culture (the launcher sets one whose decimal
/// separator is "."). The parsers raise the platform's format or index error for malformed or short texts.</remarks>
public static partial class Utility
{
    private const float InverseByte = 0.003921569f; // 1 / 255

    /// <summary>A colour as "r,g,b,a".</summary>
    public static string ToString(Color color) => string.Format("{0},{1},{2},{3}", color.r, color.g, color.b, color.a);

    /// <summary>The first four comma-separated parts as r, g, b, a.</summary>
    public static Color ToColor(string cols)
    {
        string[] parts = cols.Split(',');
        return new Color(float.Parse(parts[0]), float.Parse(parts[1]), float.Parse(parts[2]), float.Parse(parts[3]));
    }

    /// <summary>A four-component vector as "x,y,z,w".</summary>
    public static string ToString(Vector4 v) => string.Format("{0},{1},{2},{3}", v.x, v.y, v.z, v.w);

    public static Vector4 ToVector4(string cols)
    {
        string[] parts = cols.Split(',');
        return new Vector4(float.Parse(parts[0]), float.Parse(parts[1]), float.Parse(parts[2]), float.Parse(parts[3]));
    }

    /// <summary>A rectangle as "x,y,width,height".</summary>
    public static string ToRect(Rect v) => string.Format("{0},{1},{2},{3}", v.x, v.y, v.width, v.height);

    /// <summary>A two-component vector as "x,y".</summary>
    public static string ToString(Vector2 v) => string.Format("{0},{1}", v.x, v.y);

    public static Vector2 ToVector2(string cols)
    {
        string[] parts = cols.Split(',');
        return new Vector2(float.Parse(parts[0]), float.Parse(parts[1]));
    }

    /// <summary>The non-empty comma-separated parts, in order.</summary>
    public static List<string> SplitURL(string text) =>
        new List<string>(text.Split(',', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>The texts joined with ","; the empty text for none.</summary>
    public static string UnionURL(List<string> urls)
    {
        if (urls == null || urls.Count == 0)
            return string.Empty;
        return urls.Count == 1 ? urls[0] : string.Join(",", urls);
    }

    /// <summary>The value of a hexadecimal digit; any other character counts as 15.</summary>
    public static int HexToDecimal(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'A' and <= 'F' => ch - 'A' + 10,
        >= 'a' and <= 'f' => ch - 'a' + 10,
        _ => 15,
    };

    /// <summary>RRGGBBAA when more than 7 characters follow <paramref name="offset"/>, RRGGBB when more than 5,
    /// otherwise opaque white.</summary>
    public static Color ParseColor(string text, int offset)
    {
        int count = text.Length - offset;
        if (count > 7)
            return ParseColor32(text, offset);
        if (count > 5)
            return ParseColor24(text, offset);
        return new Color(1f, 1f, 1f, 1f);
    }

    /// <summary>Eight hexadecimal digits RRGGBBAA from <paramref name="offset"/>.</summary>
    public static Color ParseColor32(string text, int offset) => new Color(
        Channel(text, offset), Channel(text, offset + 2), Channel(text, offset + 4), Channel(text, offset + 6));

    /// <summary>Six hexadecimal digits RRGGBB from <paramref name="offset"/>; alpha 1.</summary>
    public static Color ParseColor24(string text, int offset) => new Color(
        Channel(text, offset), Channel(text, offset + 2), Channel(text, offset + 4), 1f);

    private static float Channel(string text, int offset) =>
        (HexToDecimal(text[offset]) * 16 + HexToDecimal(text[offset + 1])) * InverseByte;

    public static bool Color32Equal(Color32 x, Color32 y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;
}
