namespace Engine;

/// <summary>
/// A graphic that masks respect: the stencil <see cref="Mask"/> and the rectangular <see cref="RectMask2D"/>
/// above it limit where it draws (and, through their raycast filters, where it is hit). With
/// <see cref="Maskable"/> off it ignores both when drawn. <see cref="OnCullStateChanged"/> tells when a clip
/// hides the graphic entirely or shows it again (checked by the draw pass).
/// </summary>
public abstract class MaskableGraphic : Graphic
{
    private bool _maskable = true;

    /// <summary>Whether masks above limit this graphic.</summary>
    public bool Maskable
    {
        get => _maskable;
        set
        {
            if (_maskable == value) return;
            _maskable = value;
            IgnoresMasks = !value;
            SetMaterialDirty();
        }
    }

    /// <summary>True when this graphic is the shape of a stencil mask on its object.</summary>
    public bool IsMaskingGraphic => GetComponent<Mask>() is { } m && m.IsActiveAndEnabled;

    /// <summary>Raised with the new culled state when a clip rectangle starts or stops hiding the graphic.</summary>
    public event Action<bool>? OnCullStateChanged;

    internal void RaiseCullStateChanged(bool culled)
    {
        try { OnCullStateChanged?.Invoke(culled); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    /// <summary>Asks for the material again (masks above changed).</summary>
    public virtual void RecalculateMasking() => SetMaterialDirty();

    /// <summary>Asks for the vertices again (clips above changed).</summary>
    public virtual void RecalculateClipping() => SetVerticesDirty();
}
