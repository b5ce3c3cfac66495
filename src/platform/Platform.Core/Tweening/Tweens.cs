namespace Engine;

/// <summary>
/// The running <see cref="FloatTween"/>s, stepped once per frame by the loop. A tween made during a step first
/// moves on the next frame. An exception from a setter or completion callback is logged and ends that tween only.
/// Steady-state stepping allocates nothing: what a step reads of each tween lives in one array of small slots, the
/// tweens themselves beside it, and finished or killed ones are compacted away only after a step that had any.
/// </summary>
public static class Tweens
{
    private const byte Waiting = 0; // made, start value not read yet
    private const byte Running = 1;
    private const byte Dead = 2; // completed or killed; leaves at the end of the next step

    private struct Slot
    {
        public Action<float> Setter;
        public float Start;
        public float End;
        public float Duration;
        public float Elapsed;
        public Ease Ease;
        public byte State;
        public bool Unscaled;
    }

    private static Slot[] s_slots = new Slot[64];
    private static FloatTween[] s_owners = new FloatTween[64];
    private static int s_count;
    private static int s_dead;

    /// <summary>Number of tween slots in use (killed or completed ones leave at the next step).</summary>
    public static int Count => s_count;

    /// <summary>A tween of the float that <paramref name="getter"/> reads and <paramref name="setter"/> writes.</summary>
    public static FloatTween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = new FloatTween(getter, setter, endValue, duration);
        if (s_count == s_slots.Length)
        {
            Array.Resize(ref s_slots, s_slots.Length * 2);
            Array.Resize(ref s_owners, s_slots.Length);
        }
        t.Slot = s_count;
        s_owners[s_count] = t;
        s_slots[s_count++] = new Slot
        {
            Setter = setter, End = endValue, Duration = duration, Ease = t.Ease, Unscaled = t.IgnoreTimeScale,
        };
        return t;
    }

    /// <summary>Kills every running tween without completing it.</summary>
    public static void KillAll()
    {
        for (int i = 0; i < s_count; i++)
            if (s_slots[i].State != Dead) Retire(i);
    }

    internal static void Reset()
    {
        KillAll();
        Array.Clear(s_slots, 0, s_count);
        Array.Clear(s_owners, 0, s_count);
        s_count = 0;
        s_dead = 0;
    }

    internal static void SetEase(int slot, Ease ease) => s_slots[slot].Ease = ease;

    internal static void SetUnscaled(int slot, bool unscaled) => s_slots[slot].Unscaled = unscaled;

    internal static float ElapsedOf(int slot) => s_slots[slot].Elapsed;

    internal static void MarkDead(int slot)
    {
        ref Slot s = ref s_slots[slot];
        if (s.State == Dead) return;
        s.State = Dead;
        s_dead++;
    }

    /// <summary>Steps every running tween by the frame's time.</summary>
    public static void Update() => Step(Time.DeltaTime, Time.UnscaledDeltaTime);

    internal static void Step(float scaled, float unscaled)
    {
        int count = s_count;
        if (count == 0) return;
        int i = 0;
        // The protected region stays outside the loop, which then keeps its index in a register
        // (TweenBench): a throwing callback ends its tween and the run resumes after it.
        while (i < count)
        {
            try
            {
                i = Run(i, count, scaled, unscaled);
            }
            catch (Exception e)
            {
                i = s_cursor;
                if (s_slots[i].State != Dead) Retire(i);
                EngineLog.Exception(e);
                i++;
            }
        }
        if (s_dead > 0) Compact();
    }

    // The slot being stepped, for the handler in Step.
    private static int s_cursor;

    private static int Run(int i, int count, float scaled, float unscaled)
    {
        for (; i < count; i++)
        {
            s_cursor = i;
            // Indexed each time: a callback may add tweens (and grow the array) during the step; the slot is not
            // touched again after a callback ran.
            ref Slot s = ref s_slots[i];
            if (s.State != Running)
            {
                if (s.State == Dead) continue;
                s.State = Running;
                float start = s_owners[i].Getter();
                s = ref s_slots[i];
                s.Start = start;
                if (s.State == Dead) continue;
            }
            float elapsed = s.Elapsed += s.Unscaled ? unscaled : scaled;
            if (elapsed >= s.Duration)
            {
                Complete(i);
                continue;
            }
            s.Setter(s.Start + (s.End - s.Start) * Easing.Apply(s.Ease, elapsed / s.Duration));
        }
        return i;
    }

    private static void Complete(int i)
    {
        FloatTween owner = s_owners[i];
        float end = s_slots[i].End;
        Retire(i);
        owner.Setter(end);
        owner.OnComplete?.Invoke();
    }

    private static void Retire(int i)
    {
        ref Slot s = ref s_slots[i];
        s.State = Dead;
        s_dead++;
        FloatTween owner = s_owners[i];
        owner.FinalElapsed = s.Elapsed;
        owner.IsActive = false;
    }

    private static void Compact()
    {
        int kept = 0;
        for (int i = 0; i < s_count; i++)
        {
            if (s_slots[i].State == Dead) continue;
            if (kept != i)
            {
                s_slots[kept] = s_slots[i];
                s_owners[kept] = s_owners[i];
                s_owners[kept].Slot = kept;
            }
            kept++;
        }
        Array.Clear(s_slots, kept, s_count - kept);
        Array.Clear(s_owners, kept, s_count - kept);
        s_count = kept;
        s_dead = 0;
    }
}
