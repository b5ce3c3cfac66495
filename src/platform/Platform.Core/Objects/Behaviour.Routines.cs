using System.Collections;

namespace Engine;

public partial class Behaviour
{
    [NonSerialized] private List<Routine>? _routines;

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
        (_routines ??= new List<Routine>(2)).Add(r);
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
        if (routine is null || _routines is null) return;
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            if (i < _routines.Count && ReferenceEquals(_routines[i].Root, routine)) _routines[i].Stop();
        }
    }

    public void StopAllRoutines()
    {
        var list = _routines;
        if (list is null) return;
        while (list.Count > 0) list[list.Count - 1].Stop();
    }

    /// <summary>Number of running routines of this behaviour.</summary>
    public int RoutineCount => _routines?.Count ?? 0;

    internal void ForgetRoutine(Routine r) => _routines?.Remove(r);
}
