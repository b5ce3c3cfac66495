namespace Engine;

/// <summary>The sprite of each selectable state for the sprite-swap transition (null keeps the image's own).</summary>
public struct SpriteState
{
    public Sprite? HighlightedSprite;
    public Sprite? PressedSprite;
    public Sprite? SelectedSprite;
    public Sprite? DisabledSprite;
}
