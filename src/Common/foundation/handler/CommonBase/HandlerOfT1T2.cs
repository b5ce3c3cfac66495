namespace CommonBase;

/// <summary>A call with two stored arguments; a missing callback does nothing, an error is logged.</summary>
public class Handler<T1, T2> : IHandler
{
    public System.Action<T1, T2> fun;
    public T1 obj1;
    public T2 obj2;

    public Handler(System.Action<T1, T2> f, T1 t1, T2 t2)
    {
        fun = f;
        obj1 = t1;
        obj2 = t2;
    }

    public void OnCall()
    {
        if (fun == null) return;
        try { fun(obj1, obj2); }
        catch (System.Exception ex) { Log.Exception(ex); }
    }
}
