namespace Engine;

/// <summary>
/// A region of a texture with a pivot and a 9-slice border. <see cref="Rect"/> is in texture pixels (y up);
/// <see cref="Pivot"/> is in pixels relative to the rect's bottom-left; <see cref="Border"/> is left, bottom,
/// right, top in pixels.
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivotPixels, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivotPixels;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public Rect TextureRect => Rect;
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }

    /// <summary>
    /// Transparent margins cut away when the sprite was packed (left, bottom, right, top, in pixels of the
    /// original picture): images inset their quad by them so the picture keeps its place and size.
    /// </summary>
    public Vector4 Padding { get; private set; }

    /// <summary>The size of the original picture: the rect plus the padding.</summary>
    public Vector2 OriginalSize => new(Rect.width + Padding.x + Padding.z, Rect.height + Padding.y + Padding.w);

    /// <summary>The rect in texture UV space (0..1, y up).</summary>
    public Rect UvRect => Texture is null || Texture.Width == 0 || Texture.Height == 0
        ? new Rect(0f, 0f, 1f, 1f)
        : new Rect(Rect.x / Texture.Width, Rect.y / Texture.Height, Rect.width / Texture.Width, Rect.height / Texture.Height);

    /// <summary>
    /// Makes a sprite. <paramref name="pivot"/> is normalised (0..1 over the rect); the rect must lie inside the texture.
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
        => Create(texture, rect, pivot, pixelsPerUnit, border, default);

    /// <summary>Makes a sprite with packing margins (<see cref="Padding"/>; negative values count as 0).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, Vector4 padding)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.x < 0 || rect.y < 0 || rect.XMax > texture.Width + 0.001f || rect.YMax > texture.Height + 0.001f || rect.width < 0 || rect.height < 0)
            throw new ArgumentException("The sprite rect lies outside the texture.", nameof(rect));
        if (pixelsPerUnit <= 0f) pixelsPerUnit = 100f;
        return new Sprite(texture, rect, new Vector2(pivot.x * rect.width, pivot.y * rect.height), pixelsPerUnit, border)
        {
            Name = texture.Name,
            Padding = new Vector4(MathF.Max(0f, padding.x), MathF.Max(0f, padding.y), MathF.Max(0f, padding.z), MathF.Max(0f, padding.w)),
        };
    }
}
