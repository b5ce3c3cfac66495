namespace Engine;

/// <summary>
/// A sprite (or, without one, a solid colour) stretched over the rect and tinted by <see cref="Graphic.Color"/>.
/// <see cref="ImageType.Filled"/> shows the part <see cref="FillAmount"/> (0..1) of it, from the left or bottom
/// (<see cref="FillOrigin"/> 0) or from the right or top (1): a progress bar. <see cref="ImageType.Sliced"/>
/// keeps the sprite's border (left, bottom, right, top pixels) unscaled at the corners and stretches the rest in nine
/// parts (borders shrink evenly when the rect is smaller than they are). Tiled images draw as simple ones for now.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public Sprite? OverrideSprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public int FillOrigin { get; set; }
    public bool PreserveAspect { get; set; }

    /// <summary>Whether a sliced image draws its middle part.</summary>
    public bool FillCenter { get; set; } = true;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>The sprite drawn: the override when set.</summary>
    public Sprite? ActiveSprite => OverrideSprite ? OverrideSprite : Sprite ? Sprite : null;

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite is { } s) RectTransform.SizeDelta = s.Rect.Size;
    }

    protected internal override void Draw(IRenderer renderer)
    {
        Rect dest = ScreenRect;
        Sprite? sprite = ActiveSprite;
        Rect uv = sprite is not null ? sprite.UvRect : new Rect(0f, 0f, 1f, 1f);
        if (PreserveAspect && sprite is not null && sprite.Rect.height > 0f && dest.height > 0f)
        {
            float aspect = sprite.Rect.width / sprite.Rect.height;
            if (dest.width / dest.height > aspect)
            {
                float w = dest.height * aspect;
                dest = new Rect(dest.x + (dest.width - w) / 2f, dest.y, w, dest.height);
            }
            else
            {
                float h = dest.width / aspect;
                dest = new Rect(dest.x, dest.y + (dest.height - h) / 2f, dest.width, h);
            }
        }
        if (Type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            Fill(ref dest, ref uv);
        }
        if (sprite is null || !sprite.Texture) renderer.DrawRect(dest, Color);
        else if (Type == ImageType.Sliced && sprite.Border != Vector4.Zero) DrawSliced(renderer, sprite, dest, uv);
        else renderer.DrawTexture(sprite.Texture, dest, uv, Color);
    }

    private void DrawSliced(IRenderer renderer, Sprite sprite, Rect dest, Rect uv)
    {
        Vector4 b = sprite.Border;
        float sx = b.x + b.z > dest.width && b.x + b.z > 0f ? dest.width / (b.x + b.z) : 1f;
        float sy = b.y + b.w > dest.height && b.y + b.w > 0f ? dest.height / (b.y + b.w) : 1f;
        Span<float> xs = stackalloc float[] { dest.x, dest.x + b.x * sx, dest.XMax - b.z * sx, dest.XMax };
        Span<float> ys = stackalloc float[] { dest.y, dest.y + b.y * sy, dest.YMax - b.w * sy, dest.YMax };
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Span<float> us = stackalloc float[] { uv.x, uv.x + b.x / tw, uv.XMax - b.z / tw, uv.XMax };
        Span<float> vs = stackalloc float[] { uv.y, uv.y + b.y / th, uv.YMax - b.w / th, uv.YMax };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter) continue;
                float w = xs[col + 1] - xs[col], h = ys[row + 1] - ys[row];
                if (w <= 0f || h <= 0f) continue;
                renderer.DrawTexture(sprite.Texture, new Rect(xs[col], ys[row], w, h),
                    new Rect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]), Color);
            }
        }
    }

    private void Fill(ref Rect dest, ref Rect uv)
    {
        float f = _fillAmount;
        bool fromEnd = FillOrigin == 1;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = dest.width * f, uw = uv.width * f;
            if (fromEnd)
            {
                dest = new Rect(dest.XMax - w, dest.y, w, dest.height);
                uv = new Rect(uv.XMax - uw, uv.y, uw, uv.height);
            }
            else
            {
                dest = new Rect(dest.x, dest.y, w, dest.height);
                uv = new Rect(uv.x, uv.y, uw, uv.height);
            }
        }
        else
        {
            float h = dest.height * f, uh = uv.height * f;
            if (fromEnd)
            {
                dest = new Rect(dest.x, dest.YMax - h, dest.width, h);
                uv = new Rect(uv.x, uv.YMax - uh, uv.width, uh);
            }
            else
            {
                dest = new Rect(dest.x, dest.y, dest.width, h);
                uv = new Rect(uv.x, uv.y, uv.width, uh);
            }
        }
    }
}
