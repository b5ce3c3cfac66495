using System.Collections;
using Engine;

/// <summary>
/// Makes its UI graphic cover its parent rectangle at the graphic's own aspect, never smaller than its native
/// size; fitted one frame after it first runs, and again on <see cref="OnScreenResize"/>.
/// </summary>
public class AutoScaling : Behaviour
{
    public RectTransform parent;
    public Graphic graphic;

    protected override void OnFirstRun() => StartRoutine(Begin());

    private IEnumerator Begin()
    {
        graphic = GetComponent<Graphic>();
        parent = graphic != null ? graphic.RectTransform.Parent as RectTransform : null;
        yield return null;
        OnScreenResize();
    }

    /// <summary>Fits the graphic to the parent now.</summary>
    public void OnScreenResize()
    {
        if (graphic == null || parent == null) return;
        if (graphic is Image image) image.SetNativeSize();
        else if (graphic is RawImage raw) raw.SetNativeSize();
        RectTransform rt = graphic.RectTransform;
        float w = rt.Rect.width, h = rt.Rect.height;
        float pw = parent.Rect.width, ph = parent.Rect.height;
        if (h == 0f) return;
        float a = w / h;
        if (w < pw)
        {
            w = (int)pw;
            h = (int)(w / a);
        }
        if (ph > h)
        {
            h = (int)ph;
            w = (int)(a * h);
        }
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
    }
}
