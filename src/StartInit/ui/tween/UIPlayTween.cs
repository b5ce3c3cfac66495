using Engine;
using UI.AnimationOrTween;

namespace UI;

/// <summary>
/// Plays, toggles or reverses the tweens of one group on a target object (and, when asked, its active
/// descendants), raises <see cref="onFinished"/> once all of them have finished, and can deactivate the target
/// when they all ended in the chosen direction. A player that finishes while another player's finished event runs
/// raises its own right after that one (nothing is dropped).
/// </summary>
public class UIPlayTween : Behaviour
{
    /// <summary>The player whose finished event is being raised; null otherwise.</summary>
    public static UIPlayTween current;

    private static readonly List<UIPlayTween> s_pending = new();

    public SceneObject tweenTarget;
    public int tweenGroup;
    public Direction playDirection = Direction.Forward;
    public bool resetOnPlay;
    public bool resetIfDisabled;
    public EnableCondition ifDisabledOnPlay = EnableCondition.DoNothing;
    public DisableCondition disableWhenFinished = DisableCondition.DoNotDisable;
    public bool includeChildren;
    public UiEvent onFinished = new();

    [NonSerialized] private UITweener[] mTweens;
    [NonSerialized] private int mActive;
    [NonSerialized] private Action mOnFinished;

    private Action FinishedListener => mOnFinished ??= OnFinished;

    protected override void OnFirstRun()
    {
        if (tweenTarget == null) tweenTarget = SceneObject;
    }

    /// <summary>Plays the group's tweens forward (or, with a reverse direction, backward).</summary>
    public void Play(bool forward)
    {
        mActive = 0;
        SceneObject go = tweenTarget != null ? tweenTarget : SceneObject;

        if (!go.ActiveInHierarchy)
        {
            if (ifDisabledOnPlay != EnableCondition.EnableThenPlay) return;
            go.SetActive(true);
        }

        mTweens = includeChildren ? go.GetComponentsInChildren<UITweener>(false) : go.GetComponents<UITweener>();

        if (mTweens.Length == 0)
        {
            if (disableWhenFinished != DisableCondition.DoNotDisable) go.SetActive(false);
            return;
        }

        bool activated = false;
        if (playDirection == Direction.Reverse) forward = !forward;

        foreach (UITweener tw in mTweens)
        {
            if (tw.tweenGroup != tweenGroup) continue;
            if (!activated && !go.ActiveInHierarchy)
            {
                activated = true;
                go.SetActive(true);
            }
            ++mActive;
            if (playDirection == Direction.Toggle)
            {
                tw.onFinished.AddListener(FinishedListener, 1);
                tw.Toggle();
            }
            else
            {
                if (resetOnPlay || (resetIfDisabled && !tw.Enabled))
                {
                    tw.Play(forward);
                    tw.ResetToBeginning();
                }
                tw.onFinished.AddListener(FinishedListener, 1);
                tw.Play(forward);
            }
        }
    }

    /// <summary>One tween of the last play finished; the last one raises the player's own event.</summary>
    public void OnFinished()
    {
        if (--mActive != 0) return;
        if (current != null)
        {
            if (!s_pending.Contains(this)) s_pending.Add(this);
            return;
        }
        Raise(this);
        while (s_pending.Count > 0)
        {
            UIPlayTween next = s_pending[0];
            s_pending.RemoveAt(0);
            if (next != null) Raise(next);
        }
    }

    private static void Raise(UIPlayTween player)
    {
        current = player;
        try { player.onFinished?.Invoke(); }
        finally { current = null; }
    }

    protected override void OnUpdate()
    {
        if (disableWhenFinished == DisableCondition.DoNotDisable || mTweens == null) return;
        bool isFinished = true;
        bool properDirection = true;
        foreach (UITweener tw in mTweens)
        {
            if (tw == null || tw.tweenGroup != tweenGroup) continue;
            if (tw.Enabled)
            {
                isFinished = false;
                break;
            }
            if ((int)tw.direction != (int)disableWhenFinished) properDirection = false;
        }
        if (!isFinished) return;
        if (properDirection && tweenTarget != null) tweenTarget.SetActive(false);
        mTweens = null;
    }
}
