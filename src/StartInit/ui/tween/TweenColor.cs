using Engine;

namespace UI;

/// <summary>
/// Tweens a colour (clamped per channel): of the UI graphic on its object, else of its sprite renderer, else of its
/// renderer's own material,
/// else of its light (switched on exactly while red + green + blue is above 0.01), else of a UI graphic below it.
/// Reads black when there is no target.
/// </summary>
public class TweenColor : ValueTweener<Color>
{
    public TweenColor()
    {
        from = Color.White;
        to = Color.White;
    }

    [NonSerialized] private bool mCached;
    [NonSerialized] private Graphic mGraphic;
    [NonSerialized] private Material mMat;
    [NonSerialized] private Light mLight;
    [NonSerialized] private SpriteRenderer mSr;

    private void Cache()
    {
        mCached = true;
        mGraphic = GetComponent<Graphic>();
        if (mGraphic != null) return;
        mSr = GetComponent<SpriteRenderer>();
        if (mSr != null) return;
        Renderer ren = GetComponent<Renderer>();
        if (ren != null)
        {
            mMat = ren.Material;
            return;
        }
        mLight = GetComponent<Light>();
        if (mLight == null) mGraphic = GetComponentInChildren<Graphic>();
    }

    /// <summary>A second name of <see cref="value"/>.</summary>
    public Color color
    {
        get => value;
        set => this.value = value;
    }

    public override Color value
    {
        get
        {
            if (!mCached) Cache();
            if (mGraphic != null) return mGraphic.Color;
            if (mMat != null) return mMat.Color;
            if (mSr != null) return mSr.Color;
            if (mLight != null) return mLight.Color;
            return Color.Black;
        }
        set
        {
            if (!mCached) Cache();
            if (mGraphic != null) mGraphic.Color = value;
            else if (mMat != null) mMat.Color = value;
            else if (mSr != null) mSr.Color = value;
            else if (mLight != null)
            {
                mLight.Color = value;
                mLight.Enabled = value.r + value.g + value.b > 0.01f;
            }
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Color.Lerp(from, to, factor);

    public static TweenColor Begin(SceneObject go, float duration, Color color)
        => BeginTo<TweenColor>(go, duration, color);

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;
}
