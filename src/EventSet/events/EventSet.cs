using System.Collections;

namespace CommonBase;

/// <summary>
/// A table of <see cref="Event"/>s by name, for one thread. An event left without connections after a fire (or
/// a fire routine) is dropped from the table.
/// </summary>
public class EventSet<T> : EventTable<T, Event>
{
    private readonly Dictionary<T, Event> m_events = new();

    /// <summary>The fire routine of the name's event, or null when muted or when the name has none.</summary>
    public IEnumerator SyncFireEvent(T name)
    {
        if (m_muted) return null;
        Event ev = getEvent(name, false);
        if (ev == null) return null;
        return ev.SyncFireEvent(() => AfterFire(name, ev));
    }

    public override bool isEventPresent(T name) => m_events.ContainsKey(name);

    public override void removeEvent(T name) => m_events.Remove(name);

    public override void removeAllEvents() => m_events.Clear();

    private protected override Event getEvent(T name, bool bCreateIfMissing)
    {
        if (m_events.TryGetValue(name, out Event ev)) return ev;
        if (!bCreateIfMissing) return null;
        ev = new Event();
        m_events.Add(name, ev);
        return ev;
    }

    private protected override void AfterFire(T name, Event ev)
    {
        // Only the event still filed under the name: a subscriber may have replaced or removed it meanwhile.
        if (ev.Count == 0 && m_events.TryGetValue(name, out Event filed) && ReferenceEquals(filed, ev)) m_events.Remove(name);
    }
}
