/*
 * Steps a factor between 0 and 1 by time over duration, shapes it with an easing curve and passes
 * the result to OnUpdate. Update moves the factor, applies the style's rule at the ends and calls
 * Sample, which eases and reports without changing the factor. Direction is held in the sign of
 * mAmountPerDelta, which ping-pong, Play and Toggle flip, so code that changes the rate has to
 * preserve that sign.
 */
namespace QON;

/// <summary>A small eased 0..1 tween driven by explicit time steps.</summary>
public class Tweener
{
    public enum Method { Linear = 0, EaseIn = 1, EaseOut = 2, EaseInOut = 3, BounceIn = 4, BounceOut = 5 }

    public enum Style { Once = 0, Loop = 1, PingPong = 2 }

    public Method method;
    public Style style;
    public float duration = 1;
    public float mDuration;
    public float mAmountPerDelta = 1000;
    public float mFactor;

    /// <summary>Receives the eased value and whether a <see cref="Style.Once"/> tween finished.</summary>
    public Action<float, bool> OnUpdate;

    public float amountPerDelta
    {
        get
        {
            if (duration == 0)
                return 1000;
            // Recomputes the rate when duration has changed since the last read, keeping the
            // direction: a duration of 2 while running backward gives -0.5.
            if (mDuration != duration)
            {
                mDuration = duration;
                mAmountPerDelta = Math.Abs(1f / duration) * (mAmountPerDelta < 0 ? -1 : 1);
            }
            return mAmountPerDelta;
        }
    }

    /// <summary>
    /// Setting it moves the position without calling OnUpdate.
    /// </summary>
    public float tweenFactor { get => mFactor; set => mFactor = Math.Clamp(value, 0, 1); }

    public void Update(float delta)
    {
        float step = duration == 0 ? 1 : amountPerDelta * delta;
        mFactor += step;
        bool finished = false;
        switch (style)
        {
            case Style.Once:
                // The comparison is strict, so landing exactly on 1 finishes on the next forward
                // step.
                if (duration == 0 || mFactor > 1 || mFactor < 0)
                {
                    mFactor = Math.Clamp(mFactor, 0, 1);
                    finished = true;
                }
                break;
            case Style.Loop:
                if (mFactor > 1)
                    mFactor -= MathF.Floor(mFactor);
                break;
            case Style.PingPong:
                if (mFactor > 1)
                {
                    // Reflects the overshoot back into range: 1.25 becomes 0.75, now heading down.
                    // Taking the fraction keeps a very long step in range too.
                    mFactor = 1 - (mFactor - MathF.Floor(mFactor));
                    mAmountPerDelta = -mAmountPerDelta;
                }
                else if (mFactor < 0)
                {
                    // The same reflection at the lower end: -0.25 becomes 0.25, heading up.
                    mFactor = -mFactor;
                    mFactor -= MathF.Floor(mFactor);
                    mAmountPerDelta = -mAmountPerDelta;
                }
                break;
        }
        Sample(mFactor, finished);
    }

    public void Sample(float factor, bool finished)
    {
        float v = Math.Clamp(factor, 0, 1);
        v = method switch
        {
            Method.EaseIn => 1 - MathF.Sin((1 - v) * MathF.PI / 2),
            Method.EaseOut => MathF.Sin(v * MathF.PI / 2),
            Method.EaseInOut => v - MathF.Sin(2 * MathF.PI * v) / (2 * MathF.PI),
            Method.BounceIn => Bounce(v),
            Method.BounceOut => 1 - Bounce(1 - v),
            _ => v,
        };
        OnUpdate?.Invoke(v, finished);
    }

    private static float Bounce(float v)
    {
        // Four parabolas joined where each reaches about 1; their low points rise through 0, 0.75,
        // 0.9375 and 0.984375, so the dips get shallower and v = 1 ends at 1.
        if (v < 0.363636f)
            return 7.5625f * v * v;
        if (v < 0.727272f)
        {
            v -= 0.545454f;
            return 7.5625f * v * v + 0.75f;
        }
        if (v < 0.90909f)
        {
            v -= 0.818181f;
            return 7.5625f * v * v + 0.9375f;
        }
        v -= 0.9545454f;
        return 7.5625f * v * v + 0.984375f;
    }

    public void Play(bool forward)
    {
        // Reading the property first brings the rate up to date with duration before the sign is
        // set.
        mAmountPerDelta = Math.Abs(amountPerDelta);
        if (!forward)
            mAmountPerDelta = -mAmountPerDelta;
    }

    public void ResetToBeginning()
    {
        // The beginning depends on direction: a backward tween starts from 1.
        mFactor = amountPerDelta < 0 ? 1 : 0;
        Sample(mFactor, false);
    }

    /// <summary>
    /// At factor 0 there is no way further back, so it turns forward; anywhere else it reverses.
    /// </summary>
    public void Toggle() => mAmountPerDelta = mFactor > 0 ? -amountPerDelta : Math.Abs(amountPerDelta);
}
