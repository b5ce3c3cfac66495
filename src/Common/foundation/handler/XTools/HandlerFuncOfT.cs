namespace XTools;

/// <summary>
/// A call with one stored argument answering its callback's answer. A missing callback answers true
/// (the entry stays); a throwing one is logged and answers false, so a frame list drops it instead of logging it every frame.
/// </summary>
public class HandlerFunc<T> : IHandler
{
    public T obj;
    public System.Func<T, bool> action;

    public HandlerFunc(System.Func<T, bool> action, T obj)
    {
        this.action = action;
        this.obj = obj;
    }

    public bool OnCall()
    {
        if (action == null) return true;
        try { return action(obj); }
        catch (System.Exception ex) { Log.Exception(ex); return false; }
    }
}
