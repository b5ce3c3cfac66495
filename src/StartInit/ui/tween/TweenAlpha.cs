/*
 * Each OnUpdate interpolates the alpha and writes it through value, which looks up its target on
 * first use and keeps it. A canvas group wins over a graphic.
 */
using Engine;

namespace UI;

/// <summary>Tweens the alpha of the canvas group on its object, else of its UI graphic's colour (clamped); reads 0 without either.</summary>
public class TweenAlpha : ValueTweener<float>
{
    public TweenAlpha()
    {
        from = 1f;
        to = 1f;
    }

    [NonSerialized] private bool mCached;
    [NonSerialized] private Graphic mGraphic;
    [NonSerialized] private CanvasGroup mCanvasGroup;

    private void Cache()
    {
        // Set before the search, so a lookup that finds nothing is not repeated; a component added
        // later goes unnoticed.
        mCached = true;
        mCanvasGroup = GetComponent<CanvasGroup>();
        if (mCanvasGroup == null) mGraphic = GetComponent<Graphic>();
    }

    public override float value
    {
        get
        {
            if (!mCached) Cache();
            if (mCanvasGroup != null) return mCanvasGroup.Alpha;
            return mGraphic != null ? mGraphic.Color.a : 0f;
        }
        set
        {
            if (!mCached) Cache();
            if (mCanvasGroup != null)
            {
                mCanvasGroup.Alpha = value;
                return;
            }
            if (mGraphic == null) return;
            // Changes alpha on a copy and writes the whole colour back, keeping red, green and
            // blue.
            Color c = mGraphic.Color;
            c.a = value;
            mGraphic.Color = c;
        }
    }

    /// <summary>
    /// Lerp clamps the factor: from 0 to 1, a factor of 1.2 gives 1.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = Mathf.Lerp(from, to, factor);

    public static TweenAlpha Begin(SceneObject go, float duration, float alpha)
        => BeginTo<TweenAlpha>(go, duration, alpha);
}
