using Engine;
using QON;
using Tarn;

namespace Kp;

/// <summary>
/// The sprite registry from short sprite names to sprite descriptors, read from "atlasinfo"; binds atlases the
/// engine asks for, switches the language atlas and per-language sprite paths, and serves the rich text's sprite
/// lookups. Main thread only.
/// </summary>
public static partial class SpritesLoad
{
    public const string sprites_root = "Assets/Arts/UIData/Images/UIResources/";
    public const string icons_root = "Assets/Arts/UIData/Images/Icons/";
    public const string icons_big_root = "Assets/Arts/UIData/Images/Icons/A-ICON";
    public const string big_bg_root = "Assets/Arts/UIData/Images/UIResources/A_BG";

    public static Dictionary<string, SD> nameToAssetPaths;

    // Registration order, for ForEach.
    private static List<SD> s_ordered;

    public static Atlas lang_asset;

    private static readonly Action<string, Action<SpriteAtlas>> s_atlasRequested = AtlasRequested;

    /// <summary>Reads the registry from "atlasinfo", binds the atlas requests and installs the rich-text getters.
    /// A second call (a start begun again) replaces the registry: the sprite handles of the one before are released
    /// and the frame animations are built anew from the new one.</summary>
    public static void Init()
    {
        Forget();
        SpriteAtlasInfo.Init((strs, reader) =>
        {
            int n = IndexCount.Read(reader, "atlasinfo size");
            nameToAssetPaths = new Dictionary<string, SD>(n);
            s_ordered = new List<SD>(n);
            for (int i = 0; i < n; i++)
            {
                string path = strs[BinaryWRExtensions.Read7BitEncodedInt(reader)];
                short w = (short)BinaryWRExtensions.Read7BitEncodedInt(reader);
                short h = (short)BinaryWRExtensions.Read7BitEncodedInt(reader);
                AddSpriteName(path, w, h);
            }
        });
        SpriteAtlasManager.AtlasRequested -= s_atlasRequested;
        SpriteAtlasManager.AtlasRequested += s_atlasRequested;
        Tools.s_get_sprite = Get;
        Tools.s_get_cartoon = CartoonLoad.Get;
    }

    private static void Forget()
    {
        if (s_ordered != null)
        {
            foreach (var sd in s_ordered)
            {
                sd.sprite?.Release();
                sd.sprite = null;
            }
        }
        nameToAssetPaths = null;
        s_ordered = null;
        CartoonLoad.Cartoons = null;
        CartoonLoad.Alls = null;
    }

    internal static void AddSpriteName(string f, short w, short h)
    {
        string file = f.Substring(f.LastIndexOf('/') + 1);
        int dot = file.LastIndexOf('.');
        string name = dot >= 0 ? file.Substring(0, dot) : file;
        int at = f.IndexOf('@');
        if (at >= 0)
        {
            string rest = f.Substring(at + 1);
            int last = rest.LastIndexOf('.');
            if (last < 0) throw new FormatException("sprite path " + f + " has no extension after @");
            name = rest.Substring(0, last);
        }
        if (nameToAssetPaths.ContainsKey(name))
        {
            Log.Warning("name:{0} {1} repat!", name, f);
            return;
        }
        var sd = new SD(new SpriteInfo(f, w, h));
        nameToAssetPaths.Add(name, sd);
        s_ordered.Add(sd);
    }

    public static ISprite TryGet(string name)
    {
        if (nameToAssetPaths == null || name == null) return null;
        return nameToAssetPaths.TryGetValue(name, out var sd) ? sd.GetQONSprite() : null;
    }

    public static ISprite Get(string name)
    {
        var s = TryGet(name);
        if (s == null) EngineLog.Error(string.Format("Sprite:{0} not find!", name));
        return s;
    }

    public static string GetAssetPathByName(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (nameToAssetPaths != null && nameToAssetPaths.TryGetValue(name, out var sd)) return sd.info.assetPath;
        Log.Error("GetAssetPathByName({0}) not find!", name);
        return null;
    }

    public static void ForEach(Action<SD> action)
    {
        // Without a registry (no "atlasinfo" read) there is nothing to walk.
        if (nameToAssetPaths == null || s_ordered == null) return;
        for (int i = 0; i < s_ordered.Count; i++) action(s_ordered[i]);
    }

    internal static void AtlasRequested(string tag, Action<SpriteAtlas> action)
    {
        string path = "Assets/Atlas/" + tag + ".spriteatlas";
        EngineLog.Info("AtlasRequested:" + tag + " assetPath:" + path);
        var r = AssetManager.GetRequest(path);
        if (r == null)
        {
            AssetManager.Load<SpriteAtlas>(path, a => action(a.asset as SpriteAtlas));
            Log.Error("tag:{0} action:{1} assetPath:{2} not find!", tag, XTools.Utility.GetDelegateInfo(action), path);
        }
        else if (r.isDone)
        {
            action(r.asset as SpriteAtlas);
        }
    }
}
