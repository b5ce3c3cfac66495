/// <summary>Posts a callback with up to three arguments to be run later on the thread that pumps the dispatcher.</summary>
public interface IDispatcher
{
    void Message(System.Action action);

    void Message<T>(System.Action<T> action, T obj);

    void Message<T1, T2>(System.Action<T1, T2> action, T1 t1, T2 t2);

    void Message<T1, T2, T3>(System.Action<T1, T2, T3> action, T1 t1, T2 t2, T3 t3);
}
