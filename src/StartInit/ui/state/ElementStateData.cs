using Engine;
using XTools;

namespace Kp.UI.State;

/// <summary>
/// One element's value for one state (or, for a state's own elements, for entering and leaving it).
/// Which fields a kind reads is fixed by its agent.
/// </summary>
[Serializable]
public class ElementStateData
{
    public bool isSmooth;
    public float smoothTime = 1.0f;
    /// <summary>Flag value: active, enabled, raycast target, set native size.</summary>
    public bool isEnable;
    /// <summary>Integer value: state index, font size, clear flags.</summary>
    public int intValue;
    /// <summary>Vector value; its x alone carries the single-float kinds.</summary>
    public Vector3 vector3;
    /// <summary>Four insets of a rectangle: left, right, top, bottom.</summary>
    public Vector4 vector4;
    public Color32 color32;
    /// <summary>Text value: a translation key, an animation state name.</summary>
    public string strValue = string.Empty;
    /// <summary>Asset reference: sprite, font, material, audio clip, frame animation.</summary>
    public EngineObject obj;
    public Color32 topColor;
    public Color32 bottomColor;

    /// <summary>The per-frame callback of this entry's running smoothing run; none while no run lives.</summary>
    [NonSerialized]
    public TimerFrame.Frame frameupdate;

    // The pooled record of the running smoothing run; given back when the run ends or is cancelled.
    [NonSerialized]
    private SmoothData _run;

    /// <summary>
    /// Starts the per-frame callback of this entry, cancelling the one still running. The callback keeps
    /// running while <paramref name="fun"/> answers true; once it ends, <see cref="frameupdate"/> is cleared.
    /// </summary>
    public void AddFrameUpdate(Func<bool> fun) => AddFrameUpdate(fun, null);

    /// <summary>As <see cref="AddFrameUpdate(Func{bool})"/>, owning <paramref name="run"/>: the record goes back to
    /// its pool when the callback ends or is cancelled.</summary>
    internal void AddFrameUpdate(Func<bool> fun, SmoothData run)
    {
        CancelFrameUpdate();
        _run = run;
        TimerFrame.Frame handle = null;
        handle = TimerMgrObj.Instance.AddUpdate(() =>
        {
            bool again = false;
            try
            {
                again = fun != null && fun();
            }
            finally
            {
                // Handles are pooled: a stale one must never be cancelled later, so it is cleared even when fun throws.
                if (!again && ReferenceEquals(frameupdate, handle))
                {
                    frameupdate = null;
                    FreeRun();
                }
            }
            return again;
        });
        frameupdate = handle;
    }

    /// <summary>Ends the running callback, if any, without calling it again; its run record goes back to the pool.</summary>
    public void CancelFrameUpdate()
    {
        FreeRun();
        if (frameupdate == null) return;
        frameupdate.bCannel = true;
        frameupdate = null;
    }

    private void FreeRun()
    {
        if (_run == null) return;
        var run = _run;
        _run = null;
        Buff<SmoothData>.Free(run);
    }
}
