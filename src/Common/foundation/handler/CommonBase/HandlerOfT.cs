namespace CommonBase;

/// <summary>A call with one stored argument; a missing callback does nothing, an error is logged.</summary>
public class Handler<T> : IHandler
{
    public System.Action<T> fun;
    public T obj;

    public Handler(System.Action<T> f, T o)
    {
        fun = f;
        obj = o;
    }

    public void OnCall()
    {
        if (fun == null) return;
        try { fun(obj); }
        catch (System.Exception ex) { Log.Exception(ex); }
    }
}
