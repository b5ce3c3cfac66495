namespace CommonBase;

/// <summary>
/// An event safe to subscribe to, disconnect from and fire from several threads. Connections are kept by group,
/// highest first. Subscribers run outside the lock, so they may subscribe, disconnect or fire again; a connection
/// disconnected on another thread while a fire runs may still be called once by it.
/// </summary>
public class EventM : EventCore
{
    private readonly List<IConnection> m_events = new();


    public override int Count => m_events.Count;

    protected override IConnection Add(IConnection connection)
    {
        lock (m_events)
        {
            m_events.Add(connection);
            // A stable order among equal groups keeps their subscription order.
            Sort(m_events);
        }
        return connection;
    }

    public override bool unsubscribe(IConnection slot)
    {
        lock (m_events)
        {
            for (int i = 0; i < m_events.Count; i++)
            {
                if (ReferenceEquals(m_events[i], slot))
                {
                    m_events.RemoveAt(i);
                    return true;
                }
            }
        }
        return false;
    }

    public override bool fireEvent() => Fire(0, null, null);

    public override bool fireEvent(object args) => Fire(1, args, null);

    public override bool fireEvent(object x, object y) => Fire(2, x, y);

    private bool Fire(int arity, object x, object y)
    {
        List<IConnection> snapshot;
        lock (m_events) snapshot = new List<IConnection>(m_events);
        return Walk(snapshot, arity, x, y);
    }

    // Insertion sort: stable, and the list is sorted but for its last element.
    private static void Sort(List<IConnection> list)
    {
        int i = list.Count - 1;
        IConnection last = list[i];
        while (i > 0 && list[i - 1].group < last.group)
        {
            list[i] = list[i - 1];
            i--;
        }
        list[i] = last;
    }
}
