namespace CommonBase;

/// <summary>A callback of one <typeparamref name="T"/> without result. A one-argument fire handles its own
/// failures: an argument of another type is logged and the callback not called.</summary>
public class ActionConnectionNo<T> : ConnectionBase<Action<T>>
{
    public ActionConnectionNo(int group, Action<T> action, IEvent ev) : base(group, action, ev) { }

    public override bool Subscriber()
        => throw new InvalidOperationException(string.Format("Subscriber<{0}> Method:{1}", Name<T>(), Info));

    public override bool Subscriber(object p)
    {
        var a = Callback;
        if (a == null) return true;
        if (p == null)
        {
            Call(a, default);
            return true;
        }
        if (p is not T value)
        {
            Log.Error("type {0} not to {1} {2} error!", p.GetType().Name, Name<T>(), Info);
            Log.Exception(new InvalidCastException(
                string.Format("Unable to cast object of type '{0}' to type '{1}'.", p.GetType().FullName, typeof(T).FullName)));
            return true;
        }
        Call(a, value);
        return true;
    }

    public override bool Subscriber(object x, object y)
    {
        Callback?.Invoke(Convert<T>(x));
        return true;
    }

    private static void Call(Action<T> a, T value)
    {
        try { a(value); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
