namespace Engine;

/// <summary>
/// Base of mesh effects: marks the graphic's vertices dirty when the effect is enabled, disabled or changed
/// (<see cref="OnValidate"/>), so the effect runs on the next rebuild. <see cref="IsActive"/> is the activity test
/// that an effect may check in <see cref="ModifyMesh"/>.
/// </summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    private Graphic? _graphic;

    /// <summary>The graphic on this object (looked up again while none is cached).</summary>
    protected Graphic? Graphic => _graphic ? _graphic : _graphic = GetComponent<Graphic>();

    /// <summary>True while the effect is active and enabled.</summary>
    public virtual bool IsActive() => IsActiveAndEnabled;

    public abstract void ModifyMesh(VertexHelper vh);

    /// <summary>Marks the graphic's vertices dirty; call after changing a setting of the effect.</summary>
    protected virtual void OnValidate()
    {
        if (Graphic is { } g) g.SetVerticesDirty();
    }

    protected internal override void OnEnabled()
    {
        if (Graphic is { } g) g.SetVerticesDirty();
    }

    protected internal override void OnDisabled()
    {
        if (Graphic is { } g) g.SetVerticesDirty();
    }
}
