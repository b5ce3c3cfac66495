using System.Collections;

namespace Engine;

public partial class Behaviour
{
    // Running routines by behaviour, kept off the behaviour since most never start one (see Behaviour._updateSlot);
    // a behaviour's entry goes when its last routine ends, its list back to a small pool.
    private static readonly Dictionary<Behaviour, List<Routine>> s_routinesByOwner = new(ReferenceEqualityComparer.Instance);
    private static readonly Stack<List<Routine>> s_routineListPool = new();

    /// <summary>
    /// Starts a routine on this behaviour; its first step runs inside this call (see <see cref="Routine"/> for the
    /// rules). It may be called from <see cref="OnCreated"/> on. On a behaviour that is disabled, destroyed or whose
    /// object is inactive nothing runs: a warning is logged and a finished handle is answered.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (IsDestroyed || !Enabled || !SceneObject.ActiveInHierarchy)
        {
            EngineLog.Warning($"Routine could not be started because \"{Name}\" is inactive or disabled.");
            r.Stop();
            return r;
        }
        if (!s_routinesByOwner.TryGetValue(this, out List<Routine>? list))
        {
            list = s_routineListPool.Count > 0 ? s_routineListPool.Pop() : new List<Routine>(2);
            s_routinesByOwner.Add(this, list);
        }
        list.Add(r);
        World.AddRoutine(r);
        r.Advance();
        return r;
    }

    /// <summary>Stops one routine of this behaviour; null or a finished routine does nothing.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Owner, this)) return;
        routine.Stop();
    }

    /// <summary>Stops the routine started with this iterator.</summary>
    public void StopRoutine(IEnumerator? routine)
    {
        if (routine is null || !s_routinesByOwner.TryGetValue(this, out List<Routine>? list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // A stop takes the routine out of the list, and the last one the list out of the map.
            if (!s_routinesByOwner.ContainsKey(this)) return;
            if (i < list.Count && ReferenceEquals(list[i].Root, routine)) list[i].Stop();
        }
    }

    public void StopAllRoutines()
    {
        while (s_routinesByOwner.TryGetValue(this, out List<Routine>? list)) list[list.Count - 1].Stop();
    }

    /// <summary>Number of running routines of this behaviour.</summary>
    public int RoutineCount => s_routinesByOwner.TryGetValue(this, out List<Routine>? list) ? list.Count : 0;

    internal void ForgetRoutine(Routine r)
    {
        if (!s_routinesByOwner.TryGetValue(this, out List<Routine>? list)) return;
        list.Remove(r);
        if (list.Count > 0) return;
        s_routinesByOwner.Remove(this);
        if (s_routineListPool.Count < 64) s_routineListPool.Push(list);
    }

    /// <summary>Forgets every behaviour's routines (a fresh world; the routines themselves are dropped).</summary>
    internal static void ForgetAllRoutines() => s_routinesByOwner.Clear();
}
