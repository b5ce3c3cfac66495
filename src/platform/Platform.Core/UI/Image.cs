namespace Engine;

/// <summary>
/// A sprite (or, without one, a solid colour) stretched over the rect and tinted by <see cref="Graphic.Color"/>.
/// <see cref="ImageType.Filled"/> shows the part <see cref="FillAmount"/> (0..1) of it, from the left or bottom
/// (<see cref="FillOrigin"/> 0) or from the right or top (1): a progress bar. Sliced and tiled images draw as
/// simple ones for now.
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
        else renderer.DrawTexture(sprite.Texture, dest, uv, Color);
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
