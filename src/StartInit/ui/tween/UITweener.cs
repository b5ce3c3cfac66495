using System.Runtime.CompilerServices;
using Engine;
using UI.AnimationOrTween;

namespace UI;

/// <summary>
/// Base of the UI tweens: moves a factor from 0 (start value) to 1 (end value) over <see cref="duration"/> after
/// <see cref="delay"/>, eased by <see cref="method"/> and then by <see cref="animationCurve"/>, in the once, loop or
/// ping-pong style, once per frame while enabled. Subclasses write the eased factor to their value. A once tween
/// that reaches either end disables itself and raises <see cref="onFinished"/> with <see cref="current"/> set to it.
/// </summary>
public abstract partial class UITweener : Behaviour
{
    public enum Method
    {
        Linear = 0,
        EaseIn = 1,
        EaseOut = 2,
        EaseInOut = 3,
        BounceIn = 4,
        BounceOut = 5,
    }

    public enum Style
    {
        Once = 0,
        Loop = 1,
        PingPong = 2,
    }

    /// <summary>The tweener whose finished event is being raised; null otherwise.</summary>
    public static UITweener current;

    public Method method = Method.Linear;
    public Style style = Style.Once;
    public AnimationCurve animationCurve = DefaultCurve();
    public bool ignoreTimeScale = true;
    public float delay;
    public float duration = 1f;
    public bool steeperCurves;
    public float scaledTime = 1f;
    public int tweenGroup;
    public UiEvent onFinished = new();

    [NonSerialized] private bool mStarted;
    [NonSerialized] private float mStartTime;
    [NonSerialized] private float mDuration = float.NaN; // the length mAmountPerDelta was made for; never 0
    private float mAmountPerDelta = 1000f;
    private float mFactor;
    [NonSerialized] private AnimationCurve mIdentityCurve;
    [NonSerialized] private int mIdentityCurveChanges;

    private const float HalfPi = MathF.PI * 0.5f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Factor change per second, signed by the direction.</summary>
    public float amountPerDelta
    {
        get
        {
            if (duration == 0f) return 1000f;
            if (mDuration != duration)
            {
                mDuration = duration;
                mAmountPerDelta = MathF.Abs(1f / duration) * (mAmountPerDelta >= 0f ? 1f : -1f);
            }
            return mAmountPerDelta;
        }
    }

    /// <summary>Progress, 0 at the start value and 1 at the end value.</summary>
    public float tweenFactor
    {
        get => mFactor;
        set => mFactor = Mathf.Clamp01(value);
    }

    public Direction direction => amountPerDelta < 0f ? Direction.Reverse : Direction.Forward;

    /// <summary>The curve that maps every value to itself.</summary>
    public static AnimationCurve DefaultCurve() => new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));

    protected override void OnFirstRun() => UpdateTween();

    protected override void OnUpdate() => UpdateTween();

    protected override void OnDisabled() => mStarted = false;

    /// <summary>One step of the tween on its clock (done by the engine every frame while enabled).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void UpdateTween()
    {
        bool real = ignoreTimeScale;
        float delta = real ? RealTime.deltaTime : Engine.Time.DeltaTime;
        float time = (real ? RealTime.time : Engine.Time.GameTime) * scaledTime;

        if (!mStarted)
        {
            mStarted = true;
            mStartTime = time + delay;
            delta = 0f;
        }
        else
        {
            delta *= scaledTime;
        }
        if (time < mStartTime) return;

        // A once tween whose length is as at the last step, the common case: the factor stays in a register, and
        // inside 0..1 it needs no clamping. The kept length is never 0, so this also rules out a tween without one.
        float d = duration;
        if (d != mDuration || style != Style.Once)
        {
            StepOther(d, delta);
            return;
        }
        float factor = mFactor + mAmountPerDelta * delta;
        if (factor > 1f || factor < 0f)
        {
            Finish(factor);
            return;
        }
        mFactor = factor;
        Write(Eased(factor), false);
    }

    /// <summary>The step of a looping or ping-pong tween, of one without length or of one whose length changed.</summary>
    private void StepOther(float d, float delta)
    {
        float factor = mFactor + (d == 0f ? 1f : AmountPerDelta(d) * delta);
        Style s = style;
        if (s == Style.Once)
        {
            if (d == 0f || factor > 1f || factor < 0f) Finish(factor);
            else
            {
                mFactor = factor;
                Write(Eased(factor), false);
            }
            return;
        }
        if (s == Style.Loop)
        {
            if (factor > 1f) factor -= MathF.Floor(factor);
        }
        else if (s == Style.PingPong)
        {
            if (factor > 1f)
            {
                factor = 1f - (factor - MathF.Floor(factor));
                mAmountPerDelta = -mAmountPerDelta;
            }
            else if (factor < 0f)
            {
                factor = -factor;
                factor -= MathF.Floor(factor);
                mAmountPerDelta = -mAmountPerDelta;
            }
        }
        mFactor = factor;
        Sample(factor, false);
    }

    /// <summary><see cref="amountPerDelta"/> for a duration known not to be 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float AmountPerDelta(float d)
    {
        if (mDuration != d)
        {
            mDuration = d;
            mAmountPerDelta = MathF.Abs(1f / d) * (mAmountPerDelta >= 0f ? 1f : -1f);
        }
        return mAmountPerDelta;
    }

    /// <summary>A once tween reached either end: shows it, disables itself and raises the finished event.</summary>
    private void Finish(float factor)
    {
        mFactor = Mathf.Clamp01(factor);
        Sample(mFactor, true);
        Enabled = false;
        if (current != this)
        {
            UITweener before = current;
            current = this;
            try { onFinished?.Invoke(); }
            finally { current = before; }
        }
    }

    /// <summary>Applies the easing and the curve to <paramref name="factor"/> and writes the value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] // into the per-frame step: one call less per tween and frame
    public void Sample(float factor, bool isFinished) => Write(Eased(Mathf.Clamp01(factor)), isFinished);

    /// <summary>Passes the eased value through the curve and writes it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Write(float val, bool isFinished)
    {
        // The default curve maps every value to itself: evaluating it would only cost time. Once found so, it is
        // not looked at again until some curve's keys change (TweenBench: one object less read per tween).
        AnimationCurve curve = animationCurve;
        if (!ReferenceEquals(curve, mIdentityCurve) || mIdentityCurveChanges != AnimationCurve.KeyChanges)
            val = ThroughCurve(curve, val);
        OnUpdate(val, isFinished);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Eased(float val)
    {
        switch (method)
        {
            case Method.EaseIn:
                val = 1f - MathF.Sin(HalfPi * (1f - val));
                if (steeperCurves) val *= val;
                break;
            case Method.EaseOut:
                val = MathF.Sin(HalfPi * val);
                if (steeperCurves)
                {
                    val = 1f - val;
                    val = 1f - val * val;
                }
                break;
            case Method.EaseInOut:
                val -= MathF.Sin(val * TwoPi) / TwoPi;
                if (steeperCurves) val = Steeper(val);
                break;
            case Method.BounceIn:
                val = BounceLogic(val);
                break;
            case Method.BounceOut:
                val = 1f - BounceLogic(1f - val);
                break;
        }
        return val;
    }

    private static float Steeper(float val)
    {
        val = val * 2f - 1f;
        float sign = val < 0f ? -1f : 1f;
        val = 1f - MathF.Abs(val);
        val = 1f - val * val;
        return sign * val * 0.5f + 0.5f;
    }

    /// <summary>
    /// The curve's value at <paramref name="val"/>, remembering the curve when it maps every value to itself (no
    /// curve does too).
    /// </summary>
    private float ThroughCurve(AnimationCurve curve, float val)
    {
        if (curve != null && !curve.IsIdentity) return curve.Evaluate(val);
        mIdentityCurve = curve;
        mIdentityCurveChanges = AnimationCurve.KeyChanges;
        return val;
    }

    /// <summary>The bounce curve.</summary>
    public float BounceLogic(float val)
    {
        if (val < 0.363636f) return 7.5625f * val * val;
        if (val < 0.727272f)
        {
            val -= 0.545454f;
            return 7.5625f * val * val + 0.75f;
        }
        if (val < 0.90909f)
        {
            val -= 0.818181f;
            return 7.5625f * val * val + 0.9375f;
        }
        val -= 0.9545454f;
        return 7.5625f * val * val + 0.984375f;
    }

    /// <summary>Writes the value for the eased factor.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    /// <summary>Captures the current value as the start value.</summary>
    public virtual void SetStartToCurrentValue() { }

    /// <summary>Captures the current value as the end value.</summary>
    public virtual void SetEndToCurrentValue() { }
}
