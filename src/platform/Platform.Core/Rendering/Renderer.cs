namespace Engine;

/// <summary>
/// Base of the scene's non-UI drawables (particles, trails, sprites): material, sorting order and an enabled flag.
/// Reading <see cref="Material"/> makes the renderer's own copy of the shared material on first use; that copy
/// belongs to the renderer and is destroyed with it. The base draws nothing.
/// </summary>
public class Renderer : Behaviour
{
    private Material? _shared;
    private Material? _own;

    /// <summary>The material as authored, shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => _own ?? _shared;
        set
        {
            _shared = value;
            if (_own is not null && !ReferenceEquals(_own, value))
            {
                Destroy(_own);
                _own = null;
            }
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first read (null without one).</summary>
    public Material? Material
    {
        get
        {
            if (_own is null && _shared is not null) _own = new Material(_shared) { Name = _shared.Name + " (Instance)" };
            return _own;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Order within the sorting layer: higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    public string SortingLayerName { get; set; } = "Default";

    protected internal override void OnDestroyed()
    {
        if (_own is not null) Destroy(_own);
        _own = null;
    }
}
