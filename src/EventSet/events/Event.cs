using System.Collections;

namespace CommonBase;

/// <summary>
/// An event for one thread, called in subscription order. A fire walks a pooled snapshot, so subscribers may
/// subscribe, disconnect and fire again meanwhile: a connection made during a fire is first called by the next
/// one, one disconnected before the walk reaches it is skipped.
/// </summary>
public class Event : EventCore
{
    /// <summary>Spare snapshot lists shared by every event (one thread); grows to the deepest nesting of fires.</summary>
    private static readonly Queue<List<IConnection>> Pools = new();

    private readonly List<IConnection> m_events = new();

    public override int Count => m_events.Count;

    protected override IConnection Add(IConnection connection)
    {
        m_events.Add(connection);
        return connection;
    }

    public override bool unsubscribe(IConnection slot)
    {
        for (int i = 0; i < m_events.Count; i++)
        {
            if (ReferenceEquals(m_events[i], slot))
            {
                m_events.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    public override bool fireEvent() => Fire(0, null, null);

    public override bool fireEvent(object args) => Fire(1, args, null);

    public override bool fireEvent(object x, object y) => Fire(2, x, y);

    /// <summary>A routine that fires without arguments over several steps (yielding 0 between them), then calls
    /// <paramref name="end"/>. Abandoned before its end, it never calls <paramref name="end"/>.</summary>
    public IEnumerator SyncFireEvent(Action end)
    {
        List<IConnection> snapshot = Take();
        int calls = 0;
        for (int i = 0; i < snapshot.Count; i++)
        {
            IConnection c = snapshot[i];
            if (!c.connected()) continue;
            if (calls > 0 && calls % 3 == 0) yield return 0;
            if (!c.connected()) continue;
            calls++;
            bool goOn = true;
            try { goOn = c.Subscriber(); }
            catch (Exception ex) { Log.Exception(ex); }
            if (!goOn) break;
        }
        Give(snapshot);
        end?.Invoke();
    }

    private bool Fire(int arity, object x, object y)
    {
        List<IConnection> snapshot = Take();
        try
        {
            return Walk(snapshot, arity, x, y);
        }
        finally
        {
            Give(snapshot);
        }
    }

    private List<IConnection> Take()
    {
        List<IConnection> list = Pools.Count > 0 ? Pools.Dequeue() : new List<IConnection>();
        list.AddRange(m_events);
        return list;
    }

    private static void Give(List<IConnection> list)
    {
        list.Clear();
        Pools.Enqueue(list);
    }
}
