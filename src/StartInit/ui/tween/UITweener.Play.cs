using Engine;

namespace UI;

public abstract partial class UITweener
{
    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    /// <summary>Plays towards the end (forward) or the start; enables the component and steps once at once.</summary>
    public void Play(bool forward)
    {
        mAmountPerDelta = MathF.Abs(amountPerDelta);
        if (!forward) mAmountPerDelta = -mAmountPerDelta;
        Enabled = true;
        UpdateTween();
    }

    /// <summary>Reverses a tween that has moved from the start, else plays it forward; enables the component.</summary>
    public void Toggle()
    {
        if (mFactor > 0f) mAmountPerDelta = -amountPerDelta;
        else mAmountPerDelta = MathF.Abs(amountPerDelta);
        Enabled = true;
    }

    /// <summary>Back to the start of the current direction (the delay is waited again) and shows it.</summary>
    public void ResetToBeginning()
    {
        mStarted = false;
        mFactor = amountPerDelta < 0f ? 1f : 0f;
        Sample(mFactor, false);
    }

    /// <summary>The authoring tool's reset: an unstarted tween takes the current value as start and end.</summary>
    public void Reset()
    {
        if (mStarted) return;
        SetStartToCurrentValue();
        SetEndToCurrentValue();
    }

    /// <summary>Makes <paramref name="del"/> the only listener: run-time ones removed, authored ones switched off.</summary>
    public void SetOnFinished(Action del) => onFinished.SetListener(del);

    public void AddOnFinished(Action del) => onFinished?.AddListener(del);

    public void RemoveOnFinished(Action del) => onFinished?.RemoveListener(del);

    /// <summary>
    /// Prepares a tween of type <typeparamref name="T"/> on <paramref name="go"/>: the first of group 0 (a new one
    /// when the first there is of another group and no other is of group 0), restarted from factor 0 forward, once,
    /// with a new identity curve, enabled. Answers null, logged, when the component cannot be added.
    /// </summary>
    public static T Begin<T>(SceneObject go, float duration) where T : UITweener
    {
        T comp = go.GetComponent<T>();
        if (comp != null && comp.tweenGroup != 0)
        {
            comp = null;
            foreach (T c in go.GetComponents<T>())
            {
                if (c != null && c.tweenGroup == 0)
                {
                    comp = c;
                    break;
                }
            }
        }
        if (comp == null)
        {
            try { comp = go.AddComponent<T>(); }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                comp = null;
            }
            if (comp == null)
            {
                Log.Error("Unable to add " + typeof(T).Name + " to " + go.Name);
                return null;
            }
        }
        comp.mStarted = false;
        comp.duration = duration;
        comp.mFactor = 0f;
        comp.mAmountPerDelta = MathF.Abs(comp.amountPerDelta);
        comp.style = Style.Once;
        comp.animationCurve = DefaultCurve();
        comp.Enabled = true;
        return comp;
    }
}
