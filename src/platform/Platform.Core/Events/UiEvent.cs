namespace Engine;

/// <summary>
/// An event without argument. Authored listeners (<see cref="UiEventBase.PersistentCalls"/>) run first, then the
/// run-time listeners in the order added; one added or removed during <see cref="Invoke"/> takes effect on the next
/// call; an exception from one is logged and the rest still run. Invoking allocates nothing.
/// </summary>
[Serializable]
public class UiEvent : UiEventBase
{
    [NonSerialized] private Action[] _listeners = Array.Empty<Action>();

    /// <summary>Number of run-time listeners.</summary>
    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = ListenerArrays.Add(_listeners, listener);
    }

    /// <summary>Removes the last registration of the listener.</summary>
    public void RemoveListener(Action listener) => _listeners = ListenerArrays.Remove(_listeners, listener);

    /// <summary>Removes every run-time listener; authored ones stay.</summary>
    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        if (PersistentListenerCount > 0) InvokePersistent(null, null);
        Action[] snapshot = _listeners;
        foreach (Action a in snapshot)
        {
            try { a(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}
