using Engine;

namespace UI;

/// <summary>Copies <see cref="width"/> and <see cref="height"/> (driven by keyframe animation) into the size of its UI graphic's rectangle.</summary>
public class AnimatedWidget : Behaviour
{
    public float width = 1f;
    public float height = 1f;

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
        mGraphic.RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        mGraphic.RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
    }
}
