/*
 * Maps names to events and forwards subscriptions and fires to them. Subscribing goes through Get,
 * which creates a missing event, while firing looks the name up without creating one, so a fire
 * nobody subscribed to leaves the table unchanged. After a fire returns, the same event instance
 * goes to AfterFire, where the derived table decides whether to keep the entry. Derived classes
 * own the storage and any locking.
 */
namespace CommonBase;

/// <summary>
/// The forms shared by <see cref="EventSet{T}"/> and <see cref="EventSetM{T}"/>: every subscription kind with
/// and without a group (-1), filed in the event of the name (made when missing), and fires by name that do
/// nothing while muted or when the name has no event.
/// </summary>
public abstract class EventTable<T, TEvent> where TEvent : EventCore, new()
{
    /// <summary>
    /// Read once as a fire starts: muting from inside a subscriber lets the running fire finish but
    /// drops later ones. Dropped fires are not queued, and subscribing still works while muted.
    /// </summary>
    protected bool m_muted;

    public bool isMuted
    {
        get => m_muted;
        set => m_muted = value;
    }

    public IConnection subscribe(T name, Func<bool> action) => Get(name).subscribe(action);

    public IConnection subscribe(T name, int group, Func<bool> action) => Get(name).subscribe(group, action);

    public IConnection Subscribe(T name, Action action) => Get(name).Subscribe(action);

    public IConnection Subscribe(T name, int group, Action action) => Get(name).Subscribe(group, action);

    public IConnection Subscribe(T name, IAction action) => Get(name).Subscribe(action);

    public IConnection Subscribe(T name, int group, IAction action) => Get(name).Subscribe(group, action);

    public IConnection subscribe<P>(T name, Func<P, bool> action) => Get(name).subscribe(action);

    public IConnection subscribe<P>(T name, int group, Func<P, bool> action) => Get(name).subscribe(group, action);

    public IConnection Subscribe<P>(T name, Action<P> action) => Get(name).Subscribe(action);

    public IConnection Subscribe<P>(T name, int group, Action<P> action) => Get(name).Subscribe(group, action);

    /// <summary>
    /// The event has no two-argument form without a group, so the default group is passed here.
    /// </summary>
    public IConnection subscribe<T1, T2>(T name, Func<T1, T2, bool> action) => Get(name).subscribe(EventCore.DefaultGroup, action);

    public IConnection subscribe<T1, T2>(T name, int group, Func<T1, T2, bool> action) => Get(name).subscribe(group, action);

    public IConnection Subscribe<T1, T2>(T name, Action<T1, T2> action) => Get(name).Subscribe(EventCore.DefaultGroup, action);

    public IConnection Subscribe<T1, T2>(T name, int group, Action<T1, T2> action) => Get(name).Subscribe(group, action);

    public void fireEvent(T name)
    {
        if (m_muted) return;
        TEvent ev = getEvent(name, false);
        if (ev == null) return;
        ev.fireEvent();
        AfterFire(name, ev);
    }

    /// <summary>
    /// A null argument still counts as one: fireEvent(name, null) hands an Action&lt;int&gt;
    /// subscriber 0, while a two-argument subscriber throws, which the walk logs before going on.
    /// </summary>
    public void fireEvent(T name, object args)
    {
        if (m_muted) return;
        TEvent ev = getEvent(name, false);
        if (ev == null) return;
        ev.fireEvent(args);
        AfterFire(name, ev);
    }

    public void fireEvent(T name, object x, object y)
    {
        if (m_muted) return;
        TEvent ev = getEvent(name, false);
        if (ev == null) return;
        ev.fireEvent(x, y);
        AfterFire(name, ev);
    }

    public abstract bool isEventPresent(T name);

    /// <summary>Removes the entry; its connections are not disconnected.</summary>
    public abstract void removeEvent(T name);

    public abstract void removeAllEvents();

    /// <summary>
    /// Returns null only when the name is missing and bCreateIfMissing is false; Get relies on this
    /// by not checking for null.
    /// </summary>
    private protected abstract TEvent getEvent(T name, bool bCreateIfMissing);

    /// <summary>
    /// Subscribers may have removed or replaced the entry during the fire, so ev need not be the
    /// event now filed under name.
    /// </summary>
    private protected abstract void AfterFire(T name, TEvent ev);

    private TEvent Get(T name) => getEvent(name, true);
}
