namespace CommonBase;

/// <summary>A callback of one <typeparamref name="T"/> answering whether the fire goes on; a fire without
/// arguments is an error, the second argument of a two-argument fire is ignored.</summary>
public class ActionConnection<T> : ConnectionBase<Func<T, bool>>
{
    public ActionConnection(int group, Func<T, bool> action, IEvent ev) : base(group, action, ev) { }

    public override bool Subscriber()
        => throw new InvalidOperationException(string.Format("Subscriber<{0}>() Method:{1}", Name<T>(), Info));

    public override bool Subscriber(object p)
    {
        var a = Callback;
        return a == null || a(Convert<T>(p));
    }

    public override bool Subscriber(object x, object y) => Subscriber(x);
}
