namespace CommonBase;

/// <summary>A call with three stored arguments; a missing callback does nothing, an error is logged.</summary>
public class Handler<T1, T2, T3> : IHandler
{
    public System.Action<T1, T2, T3> fun;
    public T1 obj1;
    public T2 obj2;
    public T3 obj3;

    public Handler(System.Action<T1, T2, T3> f, T1 t1, T2 t2, T3 t3)
    {
        fun = f;
        obj1 = t1;
        obj2 = t2;
        obj3 = t3;
    }

    public void OnCall()
    {
        if (fun == null) return;
        try { fun(obj1, obj2, obj3); }
        catch (System.Exception ex) { Log.Exception(ex); }
    }
}
