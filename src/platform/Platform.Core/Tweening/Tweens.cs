namespace Engine;

/// <summary>
/// The running <see cref="FloatTween"/>s, stepped once per frame by the loop. A tween made during a step first
/// moves on the next frame. An exception from a setter or completion callback is logged and ends that tween only.
/// Steady-state stepping allocates nothing.
/// </summary>
public static class Tweens
{
    private static readonly List<FloatTween> s_active = new();
    private static bool s_stepping;

    /// <summary>Number of tweens that have not completed or been killed (dropped ones leave at the next step).</summary>
    public static int Count => s_active.Count;

    /// <summary>A tween of the float that <paramref name="getter"/> reads and <paramref name="setter"/> writes.</summary>
    public static FloatTween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = new FloatTween(getter, setter, endValue, duration);
        s_active.Add(t);
        return t;
    }

    /// <summary>Kills every running tween without completing it.</summary>
    public static void KillAll()
    {
        foreach (FloatTween t in s_active) t.IsActive = false;
        if (!s_stepping) s_active.Clear();
    }

    internal static void Reset()
    {
        KillAll();
        s_active.Clear();
    }

    /// <summary>Steps every running tween by the frame's time.</summary>
    public static void Update() => Step(Time.DeltaTime, Time.UnscaledDeltaTime);

    internal static void Step(float scaled, float unscaled)
    {
        if (s_active.Count == 0) return;
        s_stepping = true;
        int count = s_active.Count, kept = 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                // Indexed each time: a callback may add tweens (and grow the list) during the step.
                FloatTween t = s_active[i];
                bool alive;
                try { alive = t.Step(scaled, unscaled); }
                catch (Exception e)
                {
                    t.IsActive = false;
                    alive = false;
                    EngineLog.Exception(e);
                }
                if (!alive) continue;
                if (kept != i) s_active[kept] = t;
                kept++;
            }
        }
        finally
        {
            // Tweens made during the step sit past the old count; keep them, after the survivors.
            int added = s_active.Count - count;
            for (int i = 0; i < added; i++) s_active[kept + i] = s_active[count + i];
            s_active.RemoveRange(kept + added, s_active.Count - kept - added);
            s_stepping = false;
        }
    }
}
