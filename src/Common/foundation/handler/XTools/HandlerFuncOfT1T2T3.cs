namespace XTools;

/// <summary>
/// A call with three stored arguments answering its callback's answer. A missing callback answers true
/// (the entry stays); a throwing one is logged and answers false, so a frame list drops it instead of logging it every frame.
/// </summary>
public class HandlerFunc<T1, T2, T3> : IHandler
{
    public T1 t1;
    public T2 t2;
    public T3 t3;
    public System.Func<T1, T2, T3, bool> action;

    public HandlerFunc(System.Func<T1, T2, T3, bool> action, T1 t1, T2 t2, T3 t3)
    {
        this.action = action;
        this.t1 = t1;
        this.t2 = t2;
        this.t3 = t3;
    }

    public bool OnCall()
    {
        if (action == null) return true;
        try { return action(t1, t2, t3); }
        catch (System.Exception ex) { Log.Exception(ex); return false; }
    }
}
