using Engine;

namespace UI;

/// <summary>Copies <see cref="alpha"/> (driven by keyframe animation) into the alpha of its UI graphic after each update.</summary>
public class AnimatedAlpha : Behaviour
{
    public float alpha = 1f;

    [NonSerialized] private Graphic mGraphic;

    protected override void OnEnabled()
    {
        mGraphic = GetComponent<Graphic>();
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        if (mGraphic == null) return;
        Color c = mGraphic.Color;
        c.a = alpha;
        mGraphic.Color = c;
    }
}
