namespace CommonBase;

/// <summary>
/// A table of <see cref="EventM"/>s by name, safe from several threads. The table lock and an event's lock are
/// never held together. Events stay in the table until removed.
/// </summary>
public class EventSetM<T> : EventTable<T, EventM>
{
    private readonly Dictionary<T, EventM> m_events = new();

    public override bool isEventPresent(T name)
    {
        lock (m_events) return m_events.ContainsKey(name);
    }

    public override void removeEvent(T name)
    {
        lock (m_events) m_events.Remove(name);
    }

    public override void removeAllEvents()
    {
        lock (m_events) m_events.Clear();
    }

    private protected override EventM getEvent(T name, bool bCreateIfMissing)
    {
        lock (m_events)
        {
            if (m_events.TryGetValue(name, out EventM ev)) return ev;
            if (!bCreateIfMissing) return null;
            ev = new EventM();
            m_events.Add(name, ev);
            return ev;
        }
    }

    private protected override void AfterFire(T name, EventM ev) { }
}
