namespace Engine;

/// <summary>
/// What every UI event shares: its authored ("persistent") listeners, which come with the template and can be
/// counted and switched off one by one. Run-time listeners live in the derived forms.
/// </summary>
[Serializable]
public abstract class UiEventBase
{
    private List<PersistentCall> _persistentCalls = new();

    /// <summary>The authored listeners, called in order before the run-time ones.</summary>
    public List<PersistentCall> PersistentCalls
    {
        get => _persistentCalls;
        set => _persistentCalls = value ?? new List<PersistentCall>();
    }

    /// <summary>Number of authored listeners, switched off ones included.</summary>
    public int PersistentListenerCount => _persistentCalls.Count;

    /// <summary>Whether the authored listener at <paramref name="index"/> is called; false for an index out of range.</summary>
    public bool GetPersistentListenerEnabled(int index)
        => (uint)index < (uint)_persistentCalls.Count && _persistentCalls[index].Enabled;

    /// <summary>Switches the authored listener at <paramref name="index"/> on or off; an index out of range is ignored.</summary>
    public void SetPersistentListenerEnabled(int index, bool enabled)
    {
        if ((uint)index < (uint)_persistentCalls.Count) _persistentCalls[index].Enabled = enabled;
    }

    /// <summary>Switches every authored listener off.</summary>
    public void DisableAllPersistentListeners()
    {
        foreach (PersistentCall c in _persistentCalls) c.Enabled = false;
    }

    private protected void InvokePersistent(Type? argType, object? arg)
    {
        List<PersistentCall> calls = _persistentCalls;
        for (int i = 0; i < calls.Count; i++)
        {
            try { calls[i].Invoke(argType, arg); }
            catch (System.Reflection.TargetInvocationException e) { EngineLog.Exception(e.InnerException ?? e); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}
