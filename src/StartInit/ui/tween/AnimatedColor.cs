using Engine;

namespace UI;

/// <summary>Copies <see cref="color"/> (driven by keyframe animation) into its UI graphic after each update.</summary>
public class AnimatedColor : Behaviour
{
    public Color color = Color.White;

    [NonSerialized] private Graphic mGraphic;

    protected override void OnEnabled()
    {
        mGraphic = GetComponent<Graphic>();
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        if (mGraphic != null) mGraphic.Color = color;
    }
}
