namespace CommonBase;

/// <summary>A callback of <typeparamref name="T1"/> and <typeparamref name="T2"/> answering whether the fire goes
/// on; only a two-argument fire reaches it, the others are errors.</summary>
public class ActionConnection<T1, T2> : ConnectionBase<Func<T1, T2, bool>>
{
    public ActionConnection(int group, Func<T1, T2, bool> action, IEvent ev) : base(group, action, ev) { }

    public override bool Subscriber()
        => throw new InvalidOperationException(string.Format("Subscriber<{0},{1}>.Subscriber Method:{2}", Name<T1>(), Name<T2>(), Info));

    public override bool Subscriber(object p)
        => throw new InvalidOperationException(string.Format("Subscriber<{0},{1}>.Subscriber(object p) Method:{2}", Name<T1>(), Name<T2>(), Info));

    public override bool Subscriber(object x, object y)
    {
        var a = Callback;
        return a == null || a(Convert<T1>(x), Convert<T2>(y));
    }
}
