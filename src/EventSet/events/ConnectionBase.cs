namespace CommonBase;

/// <summary>The fields and the lifecycle shared by every connection kind.</summary>
public abstract class ConnectionBase<TAction> : IConnection where TAction : class
{
    protected TAction m_action;
    protected int m_group;
    protected IEvent m_event;

    protected ConnectionBase(int group, TAction action, IEvent ev)
    {
        m_group = group;
        m_action = action;
        m_event = ev;
    }

    public int group => m_group;

    public bool connected() => m_action != null;

    /// <summary>Leaves the event and drops the callback; a second call does nothing.</summary>
    public void disconnect()
    {
        m_event?.unsubscribe(this);
        m_action = null;
        m_event = null;
    }

    public abstract bool Subscriber();

    public abstract bool Subscriber(object p);

    public abstract bool Subscriber(object x, object y);

    /// <summary>The stored callback, read once so a disconnect on another thread cannot null it mid-call.</summary>
    protected TAction Callback => m_action;

    protected string Info => m_action is Delegate d ? XTools.Utility.GetDelegateInfo(d) : XTools.Utility.GetTargetInfo(m_action);

    /// <summary>An empty argument is the type's empty value; another type raises an invalid-cast error.</summary>
    protected static T Convert<T>(object p) => p == null ? default : (T)p;

    protected static string Name<T>() => typeof(T).Name;
}
