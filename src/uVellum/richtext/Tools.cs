namespace QON;

/// <summary>
/// The rich text's resource lookups by name. The launcher installs getters that answer nothing; the resource side
/// replaces them with its sprite, animation and font loaders.
/// </summary>
public static partial class Tools
{
    private static Func<string, ISprite> s_getSprite;

    /// <summary>Sprite lookup; must be installed before any sprite is named.</summary>
    public static Func<string, ISprite> s_get_sprite
    {
        private get => s_getSprite;
        set => s_getSprite = value;
    }

    public static Func<string, Cartoon> s_get_cartoon;

    public static Func<string, Engine.Font> s_get_font;

    public static ISprite GetSprite(string name) => s_getSprite(name);

    /// <summary>The installed animation lookup's answer, or null without one.</summary>
    public static Cartoon GetCartoon(string name) => s_get_cartoon?.Invoke(name);

    /// <summary>The installed font lookup's answer, or null without one.</summary>
    public static Engine.Font GetFont(string name) => s_get_font?.Invoke(name);
}
