namespace CommonBase;

/// <summary>
/// The subscription forms shared by <see cref="Event"/> and <see cref="EventM"/>. Each makes one connection,
/// files it and answers it; forms without a group use group -1. Lower-case <c>subscribe</c> takes callbacks that
/// answer whether the fire goes on, <c>Subscribe</c> callbacks without result or <see cref="IAction"/> objects.
/// </summary>
public abstract class EventCore : IEvent
{
    public const int DefaultGroup = -1;

    public IConnection subscribe(Func<bool> action) => subscribe(DefaultGroup, action);

    public IConnection subscribe(int group, Func<bool> action) => Add(new ActionConnection(group, action, this));

    public IConnection Subscribe(Action action) => Subscribe(DefaultGroup, action);

    public IConnection Subscribe(int group, Action action) => Add(new ActionConnectionNo(group, action, this));

    public IConnection Subscribe(IAction action) => Subscribe(DefaultGroup, action);

    public IConnection Subscribe(int group, IAction action) => Add(new EAction(group, action, this));

    public IConnection subscribe<T>(Func<T, bool> action) => subscribe(DefaultGroup, action);

    public IConnection subscribe<T>(int group, Func<T, bool> action) => Add(new ActionConnection<T>(group, action, this));

    public IConnection Subscribe<T>(Action<T> action) => Subscribe(DefaultGroup, action);

    public IConnection Subscribe<T>(int group, Action<T> action) => Add(new ActionConnectionNo<T>(group, action, this));

    public IConnection subscribe<T1, T2>(int group, Func<T1, T2, bool> action)
        => Add(new ActionConnection<T1, T2>(group, action, this));

    public IConnection Subscribe<T1, T2>(int group, Action<T1, T2> action)
        => Add(new ActionConnectionNo<T1, T2>(group, action, this));

    /// <summary>The number of filed connections, connected or not.</summary>
    public abstract int Count { get; }

    public abstract bool unsubscribe(IConnection slot);

    public abstract bool fireEvent();

    public abstract bool fireEvent(object args);

    public abstract bool fireEvent(object x, object y);

    protected abstract IConnection Add(IConnection connection);

    /// <summary>
    /// Walks a snapshot: skips connections no longer connected, stops at a false answer, logs an error and goes
    /// on. Answers whether any connection was called.
    /// </summary>
    protected static bool Walk(List<IConnection> snapshot, int arity, object x, object y)
    {
        bool called = false;
        for (int i = 0; i < snapshot.Count; i++)
        {
            IConnection c = snapshot[i];
            if (!c.connected()) continue;
            called = true;
            try
            {
                bool goOn = arity switch
                {
                    0 => c.Subscriber(),
                    1 => c.Subscriber(x),
                    _ => c.Subscriber(x, y),
                };
                if (!goOn) break;
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
        return called;
    }
}
