namespace Engine;

/// <summary>
/// The atlases bound by tag. Asking for an atlas that is not bound raises <see cref="AtlasRequested"/> with the tag
/// and a callback through which the system binds the atlas, now or once it has loaded.
/// </summary>
public static class SpriteAtlasManager
{
    private static readonly Dictionary<string, SpriteAtlas> s_bound = new(StringComparer.Ordinal);

    /// <summary>(tag, bind): raised when an atlas is asked for that is not bound.</summary>
    public static event Action<string, Action<SpriteAtlas>>? AtlasRequested;

    /// <summary>Raised when an atlas is bound.</summary>
    public static event Action<SpriteAtlas>? AtlasRegistered;

    public static bool IsBound(string tag) => tag is not null && s_bound.TryGetValue(tag, out var a) && !a.IsDestroyed;

    /// <summary>
    /// Calls <paramref name="onBound"/> with the atlas of <paramref name="tag"/>: at once when it is bound, otherwise
    /// when a handler of <see cref="AtlasRequested"/> binds it (never, without a handler that does).
    /// </summary>
    public static void RequestAtlas(string tag, Action<SpriteAtlas>? onBound)
    {
        if (s_bound.TryGetValue(tag, out var atlas) && !atlas.IsDestroyed)
        {
            onBound?.Invoke(atlas);
            return;
        }
        var handlers = AtlasRequested;
        if (handlers is null) return;
        handlers(tag, a =>
        {
            if (a is null) return;
            Register(a);
            onBound?.Invoke(a);
        });
    }

    // Non-public: callers bind a loaded atlas through this one operation, looked up once by name.
    private static void Register(SpriteAtlas atlas)
    {
        if (atlas is null || atlas.IsDestroyed) return;
        s_bound[atlas.Tag] = atlas;
        AtlasRegistered?.Invoke(atlas);
    }

    internal static void Forget(SpriteAtlas atlas)
    {
        if (s_bound.TryGetValue(atlas.Tag, out var a) && ReferenceEquals(a, atlas)) s_bound.Remove(atlas.Tag);
    }

    internal static void Reset()
    {
        s_bound.Clear();
        AtlasRequested = null;
        AtlasRegistered = null;
    }
}
