namespace CommonBase;

/// <summary>A callback without arguments and without result; fire arguments are ignored.</summary>
public class ActionConnectionNo : ConnectionBase<Action>
{
    public ActionConnectionNo(int group, Action action, IEvent ev) : base(group, action, ev) { }

    public override bool Subscriber()
    {
        Callback?.Invoke();
        return true;
    }

    public override bool Subscriber(object p) => Subscriber();

    public override bool Subscriber(object x, object y) => Subscriber();
}
