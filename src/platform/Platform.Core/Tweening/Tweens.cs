namespace Engine;

/// <summary>
/// The running <see cref="FloatTween"/>s, stepped once per frame by the loop. A tween made during a step first
/// moves on the next frame. An exception from a setter or completion callback is logged and ends that tween only.
/// Steady-state stepping allocates nothing; the tweens' timing lives in one array of slots (TweenBench).
/// </summary>
public static class Tweens
{
    private struct Slot
    {
        public FloatTween Owner;
        public Action<float> Setter;
        public float Start;
        public float End;
        public float Duration;
        public float Elapsed;
        public Ease Ease;
        public bool Unscaled;
        public bool Started;
        public bool Dead;
    }

    private static Slot[] s_slots = new Slot[64];
    private static int s_count;

    /// <summary>Number of tween slots in use (killed or completed ones leave at the next step).</summary>
    public static int Count => s_count;

    /// <summary>A tween of the float that <paramref name="getter"/> reads and <paramref name="setter"/> writes.</summary>
    public static FloatTween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = new FloatTween(getter, setter, endValue, duration);
        if (s_count == s_slots.Length) Array.Resize(ref s_slots, s_slots.Length * 2);
        t.Slot = s_count;
        s_slots[s_count++] = new Slot
        {
            Owner = t, Setter = setter, End = endValue, Duration = duration, Ease = t.Ease, Unscaled = t.IgnoreTimeScale,
        };
        return t;
    }

    /// <summary>Kills every running tween without completing it.</summary>
    public static void KillAll()
    {
        for (int i = 0; i < s_count; i++)
        {
            ref Slot s = ref s_slots[i];
            if (s.Dead) continue;
            s.Dead = true;
            s.Owner.FinalElapsed = s.Elapsed;
            s.Owner.IsActive = false;
        }
    }

    internal static void Reset()
    {
        KillAll();
        Array.Clear(s_slots, 0, s_count);
        s_count = 0;
    }

    internal static void SetEase(int slot, Ease ease) => s_slots[slot].Ease = ease;

    internal static void SetUnscaled(int slot, bool unscaled) => s_slots[slot].Unscaled = unscaled;

    internal static float ElapsedOf(int slot) => s_slots[slot].Elapsed;

    internal static void MarkDead(int slot) => s_slots[slot].Dead = true;

    /// <summary>Steps every running tween by the frame's time.</summary>
    public static void Update() => Step(Time.DeltaTime, Time.UnscaledDeltaTime);

    internal static void Step(float scaled, float unscaled)
    {
        int count = s_count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            // Indexed each time: a callback may add tweens (and grow the array) during the step.
            if (s_slots[i].Dead) continue;
            try
            {
                if (!s_slots[i].Started)
                {
                    s_slots[i].Started = true;
                    float start = s_slots[i].Owner.Getter();
                    s_slots[i].Start = start;
                    if (s_slots[i].Dead) continue;
                }
                ref Slot s = ref s_slots[i];
                s.Elapsed += s.Unscaled ? unscaled : scaled;
                if (s.Elapsed >= s.Duration)
                {
                    FloatTween owner = s.Owner;
                    s.Dead = true;
                    owner.FinalElapsed = s.Elapsed;
                    owner.IsActive = false;
                    owner.Setter(s.End);
                    owner.OnComplete?.Invoke();
                    continue;
                }
                float t = Easing.Apply(s.Ease, s.Elapsed / s.Duration);
                s.Setter(s.Start + (s.End - s.Start) * t);
            }
            catch (Exception e)
            {
                ref Slot s = ref s_slots[i];
                if (!s.Dead)
                {
                    s.Dead = true;
                    s.Owner.FinalElapsed = s.Elapsed;
                    s.Owner.IsActive = false;
                }
                EngineLog.Exception(e);
            }
        }
        Compact();
    }

    private static void Compact()
    {
        int kept = 0;
        for (int i = 0; i < s_count; i++)
        {
            if (s_slots[i].Dead) continue;
            if (kept != i)
            {
                s_slots[kept] = s_slots[i];
                s_slots[kept].Owner.Slot = kept;
            }
            kept++;
        }
        Array.Clear(s_slots, kept, s_count - kept);
        s_count = kept;
    }
}
