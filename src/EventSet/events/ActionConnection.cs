namespace CommonBase;

/// <summary>A callback without arguments answering whether the fire goes on; fire arguments are ignored.</summary>
public class ActionConnection : ConnectionBase<Func<bool>>
{
    public ActionConnection(int group, Func<bool> action, IEvent ev) : base(group, action, ev) { }

    public override bool Subscriber() => Callback?.Invoke() ?? true;

    public override bool Subscriber(object p) => Subscriber();

    public override bool Subscriber(object x, object y) => Subscriber();
}
