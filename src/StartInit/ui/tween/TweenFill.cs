/*
 * Each OnUpdate interpolates the fill and writes it through value, which finds the image on first
 * read or write and keeps it.
 */
using Engine;

namespace UI;

/// <summary>Tweens the fill amount of the UI image on its object (clamped); reads 0 without one.</summary>
public class TweenFill : ValueTweener<float>
{
    public TweenFill()
    {
        from = 1f;
        to = 1f;
    }

    [NonSerialized] private bool mCached;
    [NonSerialized] private Image mImage;

    public override float value
    {
        get
        {
            if (!mCached) Cache();
            return mImage != null ? mImage.FillAmount : 0f;
        }
        set
        {
            if (!mCached) Cache();
            if (mImage != null) mImage.FillAmount = value;
        }
    }

    private void Cache()
    {
        // Marks the lookup as done even when no image is found, so later reads and writes skip the
        // search.
        mCached = true;
        mImage = GetComponent<Image>();
    }

    /// <summary>
    /// The clamp keeps the result between from and to when the factor overshoots.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = Mathf.Lerp(from, to, factor);

    public static TweenFill Begin(SceneObject go, float duration, float fill)
        => BeginTo<TweenFill>(go, duration, fill);
}
