namespace Engine;

/// <summary>
/// An event with one argument, otherwise as <see cref="UiEvent"/>: authored listeners first (a one-parameter method
/// with an empty <see cref="PersistentCall.Argument"/> receives the event's argument), then the run-time ones.
/// </summary>
[Serializable]
public class UiEvent<T> : UiEventBase
{
    [NonSerialized] private Action<T>[] _listeners = Array.Empty<Action<T>>();

    /// <summary>Number of run-time listeners.</summary>
    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = ListenerArrays.Add(_listeners, listener);
    }

    /// <summary>Removes the last registration of the listener.</summary>
    public void RemoveListener(Action<T> listener) => _listeners = ListenerArrays.Remove(_listeners, listener);

    /// <summary>Removes every run-time listener; authored ones stay.</summary>
    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T arg)
    {
        if (PersistentListenerCount > 0) InvokePersistent(typeof(T), arg);
        Action<T>[] snapshot = _listeners;
        foreach (Action<T> a in snapshot)
        {
            try { a(arg); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}
