using Engine;

namespace QON;

/// <summary>
/// The rich text's own list of fonts, sprites and cartoons, kept on the resource object named "SymbolTextInit";
/// it answers name lookups where no lookup callback is installed.
/// </summary>
public class SymbolTextInit : Behaviour
{
    public const string ResourceName = "SymbolTextInit";

    public Font[] fonts;
    public Sprite[] sprites;
    public Cartoon[] cartoons;

    public static Dictionary<string, Font> Fonts;
    public static Dictionary<string, Sprite> Sprites;
    public static Dictionary<string, Cartoon> Cartoons;

    /// <summary>
    /// Finds the resource object; by default the live component on an object named "SymbolTextInit".
    /// </summary>
    public static Func<SymbolTextInit> Loader = FindInScene;

    private static SymbolTextInit FindInScene()
    {
        foreach (SymbolTextInit s in EngineObject.FindObjectsOfType<SymbolTextInit>(true))
        {
            if (s.SceneObject != null && s.SceneObject.Name == ResourceName)
                return s;
        }
        return null;
    }

    /// <summary>
    /// Loads the resource and fills the maps. Without the resource, or with two entries of one name, the error is
    /// logged and the maps stay empty, so lookups answer nothing instead of failing every time.
    /// </summary>
    public static void Init()
    {
        SymbolTextInit res = Loader?.Invoke();
        if (res == null)
        {
            EngineLog.Error("SymbolTextInit: resource \"SymbolTextInit\" not found");
            Fonts = new Dictionary<string, Font>(StringComparer.Ordinal);
            Sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            Cartoons = new Dictionary<string, Cartoon>(StringComparer.Ordinal);
            return;
        }
        try
        {
            res.init();
        }
        catch (ArgumentException e)
        {
            EngineLog.Error("SymbolTextInit: " + e.Message);
            Fonts.Clear();
            Sprites.Clear();
            Cartoons.Clear();
        }
    }

    /// <summary>Clears (or creates) the maps and fills them; a duplicate name raises an error.</summary>
    public void init()
    {
        Fonts = Fonts ?? new Dictionary<string, Font>(StringComparer.Ordinal);
        Sprites = Sprites ?? new Dictionary<string, Sprite>(StringComparer.Ordinal);
        Cartoons = Cartoons ?? new Dictionary<string, Cartoon>(StringComparer.Ordinal);
        Fonts.Clear();
        Sprites.Clear();
        Cartoons.Clear();
        if (fonts != null)
            foreach (Font f in fonts)
                if (f != null) Fonts.Add(f.Name, f);
        if (sprites != null)
            foreach (Sprite s in sprites)
                if (s != null) Sprites.Add(s.Name, s);
        if (cartoons != null)
            foreach (Cartoon c in cartoons)
                if (c?.name != null) Cartoons.Add(c.name, c);
    }

    /// <summary>Forgets the maps so the next lookup loads the resource again.</summary>
    public static void Reset()
    {
        Fonts = null;
        Sprites = null;
        Cartoons = null;
    }

    public static Font GetFont(string name)
    {
        if (Fonts == null)
            Init();
        return name != null && Fonts.TryGetValue(name, out Font f) ? f : null;
    }

    public static Sprite GetSprite(string name)
    {
        if (Sprites == null)
            Init();
        return name != null && Sprites.TryGetValue(name, out Sprite s) ? s : null;
    }

    public static Cartoon GetCartoon(string name)
    {
        if (Cartoons == null)
            Init();
        return name != null && Cartoons.TryGetValue(name, out Cartoon c) ? c : null;
    }

    public static void GetCartoons(List<Cartoon> list)
    {
        if (Cartoons == null)
            Init();
        list.AddRange(Cartoons.Values);
    }
}
