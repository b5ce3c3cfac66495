namespace Engine;

/// <summary>
/// Drives a float from its getter's value at the first step to <see cref="EndValue"/> over <see cref="Duration"/>
/// seconds, writing each eased value through the setter once per frame (after the routines, before late update).
/// A completed tween writes the end value, calls <see cref="OnComplete"/> and is dropped; <see cref="Kill"/> drops
/// it at once, completing it only when asked. Made with <see cref="Tweens.To"/>; the first step is on the next frame.
/// </summary>
public sealed class FloatTween
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;
    private float _start;
    private float _elapsed;
    private bool _started;

    internal FloatTween(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        _getter = getter;
        _setter = setter;
        EndValue = endValue;
        Duration = duration;
    }

    public float EndValue { get; }

    public float Duration { get; }

    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>Runs on unscaled time when true (scaled game time by default).</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Called once when the tween reaches its end (not when killed without completing).</summary>
    public Action? OnComplete { get; set; }

    /// <summary>True until the tween completed or was killed.</summary>
    public bool IsActive { get; internal set; } = true;

    /// <summary>Seconds run so far.</summary>
    public float Elapsed => _elapsed;

    public FloatTween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public FloatTween SetOnComplete(Action? onComplete)
    {
        OnComplete = onComplete;
        return this;
    }

    public FloatTween SetIgnoreTimeScale(bool ignore)
    {
        IgnoreTimeScale = ignore;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!_started) Start();
            Finish();
            return;
        }
        IsActive = false;
    }

    /// <summary>One step; answers false once the tween is over.</summary>
    internal bool Step(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return false;
        if (!_started)
        {
            Start();
            if (!IsActive) return false;
        }
        _elapsed += IgnoreTimeScale ? unscaledDelta : scaledDelta;
        if (_elapsed >= Duration)
        {
            Finish();
            return false;
        }
        float t = Easing.Apply(Ease, _elapsed / Duration);
        _setter(_start + (EndValue - _start) * t);
        return IsActive;
    }

    private void Start()
    {
        _started = true;
        _start = _getter();
    }

    private void Finish()
    {
        IsActive = false;
        _setter(EndValue);
        OnComplete?.Invoke();
    }
}
