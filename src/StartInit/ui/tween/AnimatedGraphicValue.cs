using Engine;

namespace UI;

/// <summary>
/// Base of the components that copy a value driven by keyframe animation into the UI graphic on their object: the
/// graphic is looked up when enabled and the value applied then and after each update; nothing is applied without one.
/// </summary>
public abstract class AnimatedGraphicValue : Behaviour
{
    [NonSerialized] private Graphic mGraphic;

    protected override void OnEnabled()
    {
        mGraphic = GetComponent<Graphic>();
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        if (mGraphic != null) Apply(mGraphic);
    }

    /// <summary>Writes the value into <paramref name="graphic"/>.</summary>
    protected abstract void Apply(Graphic graphic);
}
