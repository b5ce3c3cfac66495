using Engine;

namespace UI;

/// <summary>
/// A UI tween of one value of type <typeparamref name="T"/> between <see cref="from"/> and <see cref="to"/>: the
/// start and end capture and the preparation that the components' <c>Begin</c> share. Subclasses read and write
/// <see cref="value"/> and interpolate it in their <c>OnUpdate</c>.
/// </summary>
public abstract class ValueTweener<T> : UITweener
{
    public T from;
    public T to;

    /// <summary>The current value of the target, read from and written to the scene object.</summary>
    public abstract T value { get; set; }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    /// <summary>
    /// Takes a tween of type <typeparamref name="TTween"/> on <paramref name="go"/> with <see cref="UITweener.Begin{T}"/>,
    /// from its current value to <paramref name="end"/>; a duration of 0 or less shows the end value at once and
    /// disables the tween without raising its finished event. Answers null when no tween could be added.
    /// </summary>
    protected static TTween BeginTo<TTween>(SceneObject go, float duration, T end) where TTween : ValueTweener<T>
    {
        TTween comp = Begin<TTween>(go, duration);
        return comp == null ? null : Prepare(comp, duration, comp.value, end);
    }

    /// <summary>
    /// Sets <paramref name="comp"/> to run from <paramref name="start"/> to <paramref name="end"/>, showing the end
    /// value at once and disabling it when <paramref name="duration"/> is 0 or less; answers it.
    /// </summary>
    protected static TTween Prepare<TTween>(TTween comp, float duration, T start, T end) where TTween : ValueTweener<T>
    {
        comp.from = start;
        comp.to = end;
        if (duration <= 0f)
        {
            comp.Sample(1f, true);
            comp.Enabled = false;
        }
        return comp;
    }
}
