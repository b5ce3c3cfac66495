using XTools;

namespace Tarn;

/// <summary>
/// The release sweep of <see cref="ComponentDisposable"/>: while switched on, holders are registered from their
/// construction to their creation step, and once per frame the ones already destroyed release their requests.
/// </summary>
public static class Cache
{
    /// <summary>Switches the registry on; nothing in the system sets it.</summary>
    public static bool isCreate;

    public static Dictionary<int, ComponentDisposable> Caches = new Dictionary<int, ComponentDisposable>();

    /// <summary>The update-list entry of the running sweep.</summary>
    public static TimerFrame.Frame Late_Update_Frame;

    private static readonly List<int> removes = new List<int>();
    private static readonly Func<bool> s_sweep = Sweep;

    public static void Add(ComponentDisposable component)
    {
        if (!isCreate) return;
        Caches.Add(component.onlyid, component);
        if (Late_Update_Frame == null) Late_Update_Frame = TimerMgrObj.Instance.AddUpdate(s_sweep);
    }

    public static void Remove(ComponentDisposable component)
    {
        if (Caches.Remove(component.onlyid) && Caches.Count == 0 && Late_Update_Frame != null)
        {
            Late_Update_Frame.bCannel = true;
            Late_Update_Frame = null;
        }
    }

    private static bool Sweep()
    {
        if (Late_Update_Frame == null) return false;
        foreach (var pair in Caches)
        {
            if (pair.Value == null)
            {
                removes.Add(pair.Key);
                pair.Value.ReleaseAll();
            }
        }
        for (int i = 0; i < removes.Count; i++) Caches.Remove(removes[i]);
        removes.Clear();
        if (Caches.Count > 0) return true;
        Late_Update_Frame = null;
        return false;
    }
}
