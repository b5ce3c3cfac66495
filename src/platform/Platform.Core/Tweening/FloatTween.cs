namespace Engine;

/// <summary>
/// Drives a float from its getter's value at the first step to <see cref="EndValue"/> over <see cref="Duration"/>
/// seconds, writing each eased value through the setter once per frame (after the routines, before late update).
/// A completed tween writes the end value, calls <see cref="OnComplete"/> and is dropped; <see cref="Kill"/> drops
/// it at once, completing it only when asked. Made with <see cref="Tweens.To"/>; the first step is on the next frame.
/// </summary>
public sealed class FloatTween
{
    internal readonly Func<float> Getter;
    internal readonly Action<float> Setter;
    private Ease _ease = Ease.OutQuad;
    private bool _ignoreTimeScale;

    /// <summary>Index of this tween's slot in <see cref="Tweens"/> while active.</summary>
    internal int Slot = -1;

    internal FloatTween(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        Getter = getter;
        Setter = setter;
        EndValue = endValue;
        Duration = duration;
    }

    public float EndValue { get; }

    public float Duration { get; }

    public Ease Ease
    {
        get => _ease;
        set
        {
            _ease = value;
            if (IsActive) Tweens.SetEase(Slot, value);
        }
    }

    /// <summary>Runs on unscaled time when true (scaled game time by default).</summary>
    public bool IgnoreTimeScale
    {
        get => _ignoreTimeScale;
        set
        {
            _ignoreTimeScale = value;
            if (IsActive) Tweens.SetUnscaled(Slot, value);
        }
    }

    /// <summary>Called once when the tween reaches its end (not when killed without completing).</summary>
    public Action? OnComplete { get; set; }

    /// <summary>True until the tween completed or was killed.</summary>
    public bool IsActive { get; internal set; } = true;

    /// <summary>Seconds run so far.</summary>
    public float Elapsed => IsActive ? Tweens.ElapsedOf(Slot) : FinalElapsed;

    internal float FinalElapsed;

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
        FinalElapsed = Tweens.ElapsedOf(Slot);
        Tweens.MarkDead(Slot);
        IsActive = false;
        if (!complete) return;
        Setter(EndValue);
        OnComplete?.Invoke();
    }
}
