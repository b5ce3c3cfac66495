namespace QON;

/// <summary>
/// The rich text's resource lookups by name. The launcher installs getters that answer nothing; the resource side
/// replaces them with its sprite, animation and font loaders. Where no getter is installed the
/// <see cref="SymbolTextInit"/> record answers.
/// </summary>
public static partial class Tools
{
    private static Func<string, ISprite> s_getSprite;
    private static Engine.Font s_defaultFont;

    /// <summary>Sprite lookup; must be installed before any sprite is named.</summary>
    public static Func<string, ISprite> s_get_sprite
    {
        private get => s_getSprite;
        set => s_getSprite = value;
    }

    public static Func<string, Cartoon> s_get_cartoon;

    public static Func<string, Engine.Font> s_get_font;

    /// <summary>Fills a list with every cartoon.</summary>
    public static Action<List<Cartoon>> s_get_cartoons;

    /// <summary>Length units per second by which animated lines grow in the component's starting style.</summary>
    public const int s_dyn_default_speed = 320;

    public const int s_offset_default_speed = 320;

    /// <summary>The font used where none is named: the engine's built-in face, kept once found.</summary>
    public static Engine.Font DefaultFont
    {
        get => GetDefaultFont();
        set => s_defaultFont = value;
    }

    /// <summary>The installed sprite lookup's answer; null when none is installed or the name is unknown.</summary>
    public static ISprite GetSprite(string name) => s_getSprite?.Invoke(name);

    /// <summary>The installed animation lookup's answer, otherwise the resource record's.</summary>
    public static Cartoon GetCartoon(string name) =>
        s_get_cartoon != null ? s_get_cartoon(name) : SymbolTextInit.GetCartoon(name);

    /// <summary>Appends every cartoon: the installed callback's, otherwise the resource record's.</summary>
    public static void GetAllCartoons(List<Cartoon> list)
    {
        if (s_get_cartoons != null)
            s_get_cartoons(list);
        else
            SymbolTextInit.GetCartoons(list);
    }

    /// <summary>
    /// The installed font lookup's answer; otherwise the resource record's font of that name, or
    /// <see cref="DefaultFont"/>.
    /// </summary>
    public static Engine.Font GetFont(string name)
    {
        if (s_get_font != null)
            return s_get_font(name);
        return SymbolTextInit.GetFont(name) ?? GetDefaultFont();
    }

    /// <summary>A font of that name, never the default standing in for an unknown one.</summary>
    internal static Engine.Font FindFont(string name) =>
        s_get_font != null ? s_get_font(name) : SymbolTextInit.GetFont(name);

    public static Engine.Font GetDefaultFont()
    {
        if (s_defaultFont is null || s_defaultFont.IsDestroyed)
            s_defaultFont = Engine.Font.Default;
        return s_defaultFont;
    }
}
