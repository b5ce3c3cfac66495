using Kp.UI.State;
using XTools;

/// <summary>
/// A state root that follows the device's cut-out and landscape side: a check after each frame's updates
/// compares both with the last known facts and tells every enabled instance when one changed.
/// </summary>
public abstract class LHScreen : CustomState
{
    public static readonly List<LHScreen> lists = new();
    public static TimerFrame.Frame late_update_frame;
    public static bool is_iPhoneX;
    public static bool is_left;

    protected virtual void UpdateData(bool isIPhoneX, bool isLeft) { }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        isSetStart = false;
        UpdateData(is_iPhoneX, is_left);
        lists.Add(this);
        if (late_update_frame == null && TimerMgrObj.Instance != null)
            late_update_frame = TimerMgrObj.Instance.AddLateUpdate(OnUpdate);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        lists.Remove(this);
        if (lists.Count == 0 && late_update_frame != null)
        {
            late_update_frame.bCannel = true;
            late_update_frame = null;
        }
    }

    private static new bool OnUpdate()
    {
        bool x = iPhoneX.isPhoneX, left = iPhoneX.isLeftPhoneX;
        if (x == is_iPhoneX && left == is_left) return true;
        is_iPhoneX = x;
        is_left = left;
        for (int i = 0; i < lists.Count; i++) lists[i].UpdateData(x, left);
        return true;
    }
}
