using Engine;

namespace QON;

/// <summary>One text material per font, drawn with the text detail shader over the font's atlas.</summary>
public static class FontMaterial
{
    private const string ShaderName = "UI/Unlit/Text Detail";

    public static readonly Dictionary<Font, Material> FontToMaterials = new();

    /// <summary>
    /// The font's cached material; a destroyed one is replaced by a new material of the text detail shader whose
    /// main texture is the main texture of the font's own material. Null for a missing font.
    /// </summary>
    public static Material Get(Font font)
    {
        if (!EngineObject.IsAlive(font))
            return null;
        if (FontToMaterials.TryGetValue(font, out Material cached))
        {
            if (EngineObject.IsAlive(cached))
                return cached;
            FontToMaterials.Remove(font);
        }
        var material = new Material(Shader.Find(ShaderName) ?? Shader.Create(ShaderName)) { MainTexture = font.Material.MainTexture };
        FontToMaterials.Add(font, material);
        return material;
    }
}
