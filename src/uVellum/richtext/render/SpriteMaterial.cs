using Engine;

namespace QON;

/// <summary>One material per sprite texture: a copy of the default canvas material over that texture.</summary>
public static class SpriteMaterial
{
    public static readonly Dictionary<Texture, Material> SpriteToMaterials = new();

    /// <summary>
    /// The texture's cached material, or a new copy of the engine's default canvas material with that main texture
    /// (also in place of a cached one that was destroyed). Null for a missing texture.
    /// </summary>
    public static Material Get(Texture texture)
    {
        if (!EngineObject.IsAlive(texture))
            return null;
        if (SpriteToMaterials.TryGetValue(texture, out Material cached))
        {
            if (EngineObject.IsAlive(cached))
                return cached;
            SpriteToMaterials.Remove(texture);
        }
        var material = new Material(Canvas.GetDefaultCanvasMaterial()) { MainTexture = texture };
        SpriteToMaterials.Add(texture, material);
        return material;
    }
}
