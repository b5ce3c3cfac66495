namespace Engine;

/// <summary>
/// A texture region (<see cref="UvRect"/>, 0..1, y up) stretched over the rect, tinted by the colour; a solid
/// colour without a texture. Derive to draw a texture made at run time (a video frame, a render texture).
/// </summary>
public class RawImage : MaskableGraphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value)) return;
            _texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value) return;
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The texture; without one, the material's main texture or white.</summary>
    public override Texture MainTexture
    {
        get
        {
            if (_texture is { } t && t) return t;
            if (Material.MainTexture is { } m && m) return m;
            return Texture2D.WhiteTexture;
        }
    }

    public override void SetNativeSize()
    {
        if (_texture is not { } t || !t) return;
        RectTransform rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(t.Width * _uvRect.width, t.Height * _uvRect.height);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Image.AddQuad(vh, GetPixelAdjustedRect(), _uvRect, Color);
    }
}
