using Engine;
using XTools;

namespace Kp.UI.State;

/// <summary>
/// Base of the agents whose value can move smoothly: an entry with <see cref="ElementStateData.isSmooth"/> on a
/// root that allows smoothing blends the target from its current value over <see cref="ElementStateData.smoothTime"/>
/// seconds, one write per update pass of the frame timer; otherwise the value is written at once.
/// </summary>
public abstract class TTTEASmooth<T> : TTTEA<T> where T : EngineObject
{
    public override bool isSmooth => true;

    public override void Set(StateRoot sr, Element element, int index)
    {
        if (!element.target)
            return;
        var target = element.GetTarget<T>();
        if (target == null)
        {
            Log.Error("element:{0} index:{1} target = null!", element.type, index);
            return;
        }
        var esd = element.GetStateData(index);
        if (esd == null)
            return;

        // A run still going for another state would overwrite this one's value until it ends.
        element.CancelRunsExcept(esd);
        if (esd.isSmooth && sr != null && sr.isSmooth_ && TimerMgrObj.Instance != null)
        {
            StartRun(element, target, esd);
            return;
        }
        // This entry's own run too: it would go on blending over the value written now.
        esd.CancelFrameUpdate();
        element.isSmoothing = false;
        SetBySmooth(target, null, esd, -1f);
    }

    // Apart from Set, so that the closure is made only when a run starts (an immediate write allocates nothing).
    void StartRun(Element element, T target, ElementStateData esd)
    {
        element.isSmoothing = true;
        var sd = Buff<SmoothData>.Get();
        InitBySmooth(target, sd);
        esd.AddFrameUpdate(() => Poll(element, target, esd, sd), sd);
    }

    bool Poll(Element element, T target, ElementStateData esd, SmoothData sd)
    {
        if (!target)
        {
            element.isSmoothing = false;
            return false;
        }
        sd.esc_timer += Time.DeltaTime;
        bool finishing = sd.esc_timer >= esd.smoothTime;
        float progress;
        if (finishing)
        {
            element.isSmoothing = false;
            progress = 1f;
        }
        else
        {
            progress = sd.esc_timer / esd.smoothTime;
        }
        SetBySmooth(target, sd, esd, progress);
        return !finishing;
    }

    /// <summary>Stores the target's current value into <paramref name="sd"/> as the start of a run.</summary>
    public abstract void InitBySmooth(T target, SmoothData sd);

    /// <summary>
    /// Writes the target: without <paramref name="sd"/> the value of <paramref name="esd"/> (progress ignored),
    /// with it the blend from its start value towards <paramref name="esd"/> at <paramref name="progress"/> (0 to 1).
    /// </summary>
    public abstract void SetBySmooth(T target, SmoothData sd, ElementStateData esd, float progress);
}
