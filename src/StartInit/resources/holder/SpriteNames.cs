using Kp;

namespace Tarn;

/// <summary>How the sprite holders read a path: an http(s) address, an asset path, or a sprite name.</summary>
internal static class SpriteNames
{
    private static readonly Func<string, Action<IAsset>, IAsset> s_http = AssetManager.LoadHttp;

    /// <summary>The loader for the path (null: the default); a sprite name becomes its asset path when known.</summary>
    public static Func<string, Action<IAsset>, IAsset> Resolve(ref string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (path.StartsWith("http://", StringComparison.Ordinal) || path.StartsWith("https://", StringComparison.Ordinal))
            return s_http;
        if (!path.StartsWith("Assets/", StringComparison.Ordinal)) path = SpritesLoad.GetAssetPathByName(path) ?? path;
        return null;
    }
}
