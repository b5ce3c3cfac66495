namespace Engine;

/// <summary>A texture region (<see cref="UvRect"/>, 0..1, y up) stretched over the rect; a solid colour without a texture.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    public void SetNativeSize()
    {
        if (Texture is { } t) RectTransform.SizeDelta = new Vector2(t.Width * UvRect.width, t.Height * UvRect.height);
    }

    protected internal override void Draw(IRenderer renderer)
    {
        Rect dest = ScreenRect;
        if (Texture is { } t && t) renderer.DrawTexture(t, dest, UvRect, Color);
        else renderer.DrawRect(dest, Color);
    }
}
