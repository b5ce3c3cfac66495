/*
 * Resolves markup colour names against two static tables. Set writes only the user table, and Get
 * searches that one first, so a user entry hides a built-in of the same name until ClearUser
 * empties the table. The Get overload with a default lets a caller such as Tools.ParserColorName
 * keep its current colour when a name is unknown.
 */
using Engine;

namespace QON;

/// <summary>Colour names of the markup: a user table first, then the built-in names (case-sensitive).</summary>
public static class ColorConst
{
    private static readonly Dictionary<string, Color> NameToColors = new(StringComparer.Ordinal);

    /// <summary>
    /// Ordinal comparison keeps "G" and "g" apart: the first is green, the second is not found.
    /// </summary>
    private static readonly Dictionary<string, Color> s_builtIn = new(StringComparer.Ordinal)
    {
        ["aqua"] = Rgb(0, 255, 255),
        ["brown"] = Rgb(165, 42, 42),
        ["darkblue"] = Rgb(0, 0, 160),
        ["fuchsia"] = Rgb(255, 0, 255),
        ["lightblue"] = Rgb(173, 216, 230),
        ["lime"] = Rgb(0, 255, 0),
        ["maroon"] = Rgb(128, 0, 0),
        ["navy"] = Rgb(0, 0, 128),
        ["olive"] = Rgb(128, 128, 0),
        ["orange"] = Rgb(255, 165, 0),
        ["purple"] = Rgb(128, 0, 128),
        ["silver"] = Rgb(192, 192, 192),
        ["teal"] = Rgb(0, 128, 128),
        ["green"] = Color.Green,
        ["G"] = Color.Green,
        ["yellow"] = Color.Yellow,
        ["Y"] = Color.Yellow,
        ["red"] = Color.Red,
        ["R"] = Color.Red,
        ["cyan"] = Color.Cyan,
        ["black"] = Color.Black,
        ["K"] = Color.Black,
        ["magenta"] = Color.Magenta,
        ["blue"] = Color.Blue,
        ["B"] = Color.Blue,
        ["grey"] = Color.Grey,
        ["white"] = Color.White,
        ["W"] = Color.White,
    };

    /// <summary>
    /// Scales 0..255 channels to 0..1 with full alpha, so orange's 165 becomes about 0.647.
    /// </summary>
    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>The colour of <paramref name="name"/>; white and false for a name found nowhere.</summary>
    public static bool Get(string name, out Color colour)
    {
        // The null test must come first, since a dictionary lookup throws on a null key.
        if (name != null && (NameToColors.TryGetValue(name, out colour) || s_builtIn.TryGetValue(name, out colour)))
            return true;
        colour = Color.White;
        return false;
    }

    public static Color Get(string name, Color def) => Get(name, out Color c) ? c : def;

    /// <summary>Adds or replaces a user colour name.</summary>
    public static void Set(string name, Color colour) => NameToColors[name] = colour;

    /// <summary>Drops every user colour name.</summary>
    public static void ClearUser() => NameToColors.Clear();
}
