namespace CommonBase;

/// <summary>An <see cref="IAction"/> subscriber object, called with as many arguments as the fire has.</summary>
public class EAction : ConnectionBase<IAction>
{
    public EAction(int group, IAction action, IEvent ev) : base(group, action, ev) { }

    public override bool Subscriber()
    {
        Callback?.Action();
        return true;
    }

    public override bool Subscriber(object p)
    {
        Callback?.Action(p);
        return true;
    }

    public override bool Subscriber(object x, object y)
    {
        Callback?.Action(x, y);
        return true;
    }
}
