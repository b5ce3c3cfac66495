namespace Engine;

/// <summary>
/// A sprite (or, without one, a solid colour) over the rect, tinted by <see cref="Graphic.Color"/>, built as a
/// mesh by <see cref="Type"/>: simple (stretched; <see cref="PreserveAspect"/> keeps the sprite's shape, centred),
/// sliced (the sprite's border, left, bottom, right, top pixels, kept at the corners; borders shrink evenly when
/// the rect is smaller than they are; <see cref="FillCenter"/> off leaves the middle out), tiled (repeated at the
/// sprite's size times <see cref="PixelsPerUnitMultiplier"/>; a bordered sprite keeps its corners and repeats its
/// edges and middle) and filled (<see cref="FillAmount"/> 0..1 of it by <see cref="FillMethod"/> from
/// <see cref="FillOrigin"/>, radial fills turning <see cref="FillClockwise"/>). A sprite's packing
/// <see cref="Sprite.Padding"/> insets simple and filled images. Derive to draw something else in its rect.
/// </summary>
public partial class Image : MaskableGraphic
{
    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private ImageType _type = ImageType.Simple;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private float _fillAmount = 1f;
    private float _pixelsPerUnitMultiplier = 1f;
    // What the last mesh was built from: the sprite (null when drawn untextured) and its texture's size.
    private Sprite? _builtSprite;
    private int _builtTextureWidth, _builtTextureHeight;
    // A derived image may build any mesh: only this type's own meshes are recoloured in place.
    private readonly bool _ownMesh;

    public Image() => _ownMesh = GetType() == typeof(Image);

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            SetAllDirty();
        }
    }

    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite
    {
        get => _overrideSprite;
        set
        {
            if (ReferenceEquals(_overrideSprite, value)) return;
            _overrideSprite = value;
            SetAllDirty();
        }
    }

    public ImageType Type
    {
        get => _type;
        set { if (_type != value) { _type = value; SetVerticesDirty(); } }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set { if (_fillMethod != value) { _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); } }
    }

    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial 90 (around a corner):
    /// 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right. Radial 180 (around an edge's middle): 0 bottom,
    /// 1 left, 2 top, 3 right. Radial 360 (around the centre, the direction the sector starts from): 0 bottom,
    /// 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set { if (_fillOrigin != value) { _fillOrigin = value; SetVerticesDirty(); } }
    }

    /// <summary>Whether a radial fill grows clockwise.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set { if (_fillClockwise != value) { _fillClockwise = value; SetVerticesDirty(); } }
    }

    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            float v = Mathf.Clamp01(value);
            if (_fillAmount == v) return;
            _fillAmount = v;
            SetVerticesDirty();
        }
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set { if (_preserveAspect != value) { _preserveAspect = value; SetVerticesDirty(); } }
    }

    /// <summary>Whether a sliced or tiled image draws its middle part.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set { if (_fillCenter != value) { _fillCenter = value; SetVerticesDirty(); } }
    }

    /// <summary>Scales borders and tiles: UI units per sprite pixel is 1 / this.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set
        {
            float v = MathF.Max(0.01f, value);
            if (_pixelsPerUnitMultiplier == v) return;
            _pixelsPerUnitMultiplier = v;
            SetVerticesDirty();
        }
    }

    /// <summary>The sprite drawn: the override when set.</summary>
    public Sprite? ActiveSprite => _overrideSprite ? _overrideSprite : _sprite ? _sprite : null;

    /// <summary>The sprite's texture; without a sprite, the material's main texture or white.</summary>
    public override Texture MainTexture
    {
        get
        {
            if (ActiveSprite is { } s && s.Texture) return s.Texture;
            if (Material.MainTexture is { } t && t) return t;
            return Texture2D.WhiteTexture;
        }
    }

    /// <summary>True when the sprite has a border (sliced and tiled images use it).</summary>
    public bool HasBorder => ActiveSprite is { } s && s.Border != Vector4.Zero;

    /// <summary>Sizes the rect to the sprite's pixel size (its original size, padding included).</summary>
    public override void SetNativeSize()
    {
        if (ActiveSprite is not { } s) return;
        Vector2 size = s.OriginalSize / _pixelsPerUnitMultiplier;
        RectTransform rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = size;
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Sprite? sprite = ActiveSprite;
        if (sprite is null || !sprite.Texture)
        {
            _builtSprite = null;
            if (_type == ImageType.Filled) GenerateFilled(vh, null, GetPixelAdjustedRect(), new Rect(0f, 0f, 1f, 1f));
            else base.OnPopulateMesh(vh);
            return;
        }
        _builtSprite = sprite;
        _builtTextureWidth = sprite.Texture.Width;
        _builtTextureHeight = sprite.Texture.Height;
        switch (_type)
        {
            case ImageType.Sliced when HasBorder:
                GenerateSliced(vh, sprite);
                break;
            case ImageType.Tiled:
                GenerateTiled(vh, sprite);
                break;
            case ImageType.Filled:
                GenerateFilled(vh, sprite, DrawingRect(sprite), sprite.UvRect);
                break;
            default:
                AddQuad(vh, DrawingRect(sprite), sprite.UvRect, Color);
                break;
        }
    }

    /// <summary>Every image type builds its vertices in <see cref="Graphic.Color"/>: a new colour is written over the last mesh.</summary>
    private protected override bool RecolourBuiltMesh(CanvasRenderer renderer)
    {
        if (!_ownMesh) return false;
        Sprite? sprite = ActiveSprite;
        if (sprite is not null && !sprite.Texture) sprite = null;
        if (!ReferenceEquals(sprite, _builtSprite)) return false;
        if (sprite is not null && (sprite.Texture.Width != _builtTextureWidth || sprite.Texture.Height != _builtTextureHeight)) return false;
        renderer.Recolour(Color);
        return true;
    }

    /// <summary>The rect, kept in aspect when asked, inset by the sprite's padding.</summary>
    private Rect DrawingRect(Sprite sprite)
    {
        Rect r = GetPixelAdjustedRect();
        Vector2 size = sprite.OriginalSize;
        if (_preserveAspect && size.x > 0f && size.y > 0f && r.width > 0f && r.height > 0f)
        {
            float aspect = size.x / size.y;
            if (r.width / r.height > aspect)
            {
                float w = r.height * aspect;
                r = new Rect(r.x + (r.width - w) * RectTransform.Pivot.x, r.y, w, r.height);
            }
            else
            {
                float h = r.width / aspect;
                r = new Rect(r.x, r.y + (r.height - h) * RectTransform.Pivot.y, r.width, h);
            }
        }
        Vector4 p = sprite.Padding;
        if (p == Vector4.Zero || size.x <= 0f || size.y <= 0f) return r;
        float sx = r.width / size.x, sy = r.height / size.y;
        return Rect.MinMaxRect(r.x + p.x * sx, r.y + p.y * sy, r.XMax - p.z * sx, r.YMax - p.w * sy);
    }

    /// <summary>Adds a quad: corners bottom-left, top-left, top-right, bottom-right.</summary>
    internal static void AddQuad(VertexHelper vh, Rect pos, Rect uv, Color32 color) => vh.AddQuad(pos, uv, color);
}
