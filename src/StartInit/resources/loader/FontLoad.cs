using Engine;
using QON;
using Tarn;

namespace Kp;

/// <summary>The font table keyed by font name: every font of the bundle index, loaded at start-up.</summary>
public static class FontLoad
{
    public const string imageFontRoot = "Assets/Arts/UIData/BitmapFont/";
    public const string ttfFontRoot = "Assets/Arts/UIData/Fonts/";

    public static Dictionary<string, IAsset> Fonts;

    // Every font request this table took, loaded or failed: a second Init lets them go.
    private static readonly List<IAsset> s_requests = new List<IAsset>();

    /// <summary>Loads every font of the bundle index into a new table and installs the rich text's font getter. A
    /// second call (a start begun again) releases the fonts of the one before first.</summary>
    public static void Init()
    {
        Release();
        var table = new Dictionary<string, IAsset>();
        Fonts = table;
        var paths = new List<string>();
        ABManager.ForEachAssetPath(p =>
        {
            if (IsFontAsset(p)) paths.Add(p);
        });
        // A font that did not load, or a second font of one name, fails here: the asset manager logs it with the
        // font's path, and the first font of a name stays.
        Action<IAsset> onEnd = r =>
        {
            var obj = r.asset ?? throw new InvalidOperationException("font " + r.assetPath + " not loaded");
            table.Add(obj.Name, r);
        };
        foreach (var p in paths) s_requests.Add(AssetManager.Load<Font>(p, onEnd));
        Tools.s_get_font = Get;
    }

    /// <summary>Drops the table and the reference of every font request it took, failed ones included, so that an
    /// unload pass lets them go and a later load starts anew.</summary>
    internal static void Release()
    {
        foreach (var r in s_requests) r?.SubRef();
        s_requests.Clear();
        Fonts = null;
    }

    public static Font Get(string name)
    {
        if (Fonts == null || name == null) return null;
        return Fonts.TryGetValue(name, out var r) ? r.asset as Font : null;
    }

    public static bool IsFontAsset(string ap)
    {
        if (ap == null) return false;
        if (ap.StartsWith(imageFontRoot, StringComparison.Ordinal)) return ap.EndsWith(".fontsettings", StringComparison.Ordinal);
        return ap.StartsWith(ttfFontRoot, StringComparison.Ordinal) && ap.EndsWith(".TTF", StringComparison.OrdinalIgnoreCase);
    }
}
