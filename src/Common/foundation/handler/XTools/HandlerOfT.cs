namespace XTools;

/// <summary>A call with one stored argument and no result: always answers false, so it runs once.</summary>
public class Handler<T> : IHandler
{
    public T obj;
    public System.Action<T> action;

    public Handler(System.Action<T> action, T obj)
    {
        this.action = action;
        this.obj = obj;
    }

    public bool OnCall()
    {
        if (action == null) return false;
        try { action(obj); }
        catch (System.Exception ex) { Log.Exception(ex); }
        return false;
    }
}
