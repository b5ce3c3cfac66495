namespace Engine;

/// <summary>A set of sprites packed into shared textures, known by its tag.</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Sprite[] _sprites;
    private readonly Dictionary<string, Sprite> _byName;

    public SpriteAtlas(string tag, Sprite[] sprites)
    {
        Tag = tag ?? string.Empty;
        Name = Tag;
        _sprites = sprites ?? Array.Empty<Sprite>();
        _byName = new Dictionary<string, Sprite>(_sprites.Length, StringComparer.Ordinal);
        foreach (var s in _sprites) _byName.TryAdd(s.Name, s);
    }

    /// <summary>The name the atlas-requested event passes.</summary>
    public string Tag { get; }

    public int SpriteCount => _sprites.Length;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name)
        => name is not null && _byName.TryGetValue(name, out var s) && !s.IsDestroyed ? s : null;

    /// <summary>Copies the sprites into <paramref name="sprites"/>; answers how many were copied.</summary>
    public int GetSprites(Sprite[] sprites)
    {
        int n = Math.Min(sprites.Length, _sprites.Length);
        Array.Copy(_sprites, sprites, n);
        return n;
    }

    public bool CanBindTo(Sprite sprite) => sprite is not null && _byName.TryGetValue(sprite.Name, out var s) && ReferenceEquals(s, sprite);

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        SpriteAtlasManager.Forget(this);
        base.DestroyNow();
    }
}
