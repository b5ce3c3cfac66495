namespace Engine;

/// <summary>A 2D sprite in the scene: the sprite shown and its tint. Like the other scene renderers it is a
/// stand-in that draws nothing yet.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;
}
