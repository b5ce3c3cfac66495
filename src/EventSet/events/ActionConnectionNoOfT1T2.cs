namespace CommonBase;

/// <summary>A callback of <typeparamref name="T1"/> and <typeparamref name="T2"/> without result; only a
/// two-argument fire reaches it, the others are errors.</summary>
public class ActionConnectionNo<T1, T2> : ConnectionBase<Action<T1, T2>>
{
    public ActionConnectionNo(int group, Action<T1, T2> action, IEvent ev) : base(group, action, ev) { }

    public override bool Subscriber()
        => throw new InvalidOperationException(string.Format("Subscriber<{0}, {1}>.Subscriber Method:{2}", Name<T1>(), Name<T2>(), Info));

    public override bool Subscriber(object p)
        => throw new InvalidOperationException(string.Format("Subscriber<{0}, {1}>.Subscriber(object p) Method:{2}", Name<T1>(), Name<T2>(), Info));

    public override bool Subscriber(object x, object y)
    {
        Callback?.Invoke(Convert<T1>(x), Convert<T2>(y));
        return true;
    }
}
