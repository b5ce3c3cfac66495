namespace Engine;

/// <summary>
/// A sprite in the scene: a quad of the sprite's pixel size / its pixels per unit, placed around the sprite's
/// pivot by the transform (position, rotation and scale all count), tinted by <see cref="Color"/>, mirrored by
/// <see cref="FlipX"/> and <see cref="FlipY"/>. Every enabled camera whose culling mask holds the object's layer
/// draws it, by <see cref="Renderer.SortingOrder"/> and then farthest first, with the material's shader
/// ("Sprites/Default" without one).
/// </summary>
public class SpriteRenderer : Renderer
{
    private static readonly List<SpriteRenderer> s_enabled = new();
    private static Material? s_defaultMaterial;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The default sprite material ("Sprites/Default").</summary>
    public static Material DefaultSpriteMaterial
        => s_defaultMaterial is { IsDestroyed: false } m ? m : s_defaultMaterial = new Material(Shader.Find("Sprites/Default") ?? Shader.Create("Sprites/Default")) { Name = "Sprites-Default" };

    /// <summary>The enabled sprite renderers, in enabling order.</summary>
    internal static List<SpriteRenderer> EnabledRenderers => s_enabled;

    /// <summary>The sprite's rectangle in local units (around its pivot), before flipping.</summary>
    public Rect LocalBounds
    {
        get
        {
            if (Sprite is not { } s) return default;
            float ppu = s.PixelsPerUnit > 0f ? s.PixelsPerUnit : 100f;
            return new Rect(-s.Pivot.x / ppu, -s.Pivot.y / ppu, s.Rect.width / ppu, s.Rect.height / ppu);
        }
    }

    protected internal override void OnEnabled() => s_enabled.Add(this);

    protected internal override void OnDisabled() => s_enabled.Remove(this);

    internal static void ResetRegistry() => s_enabled.Clear();
}
