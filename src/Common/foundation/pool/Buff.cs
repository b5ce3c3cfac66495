namespace XTools;

/// <summary>
/// A per-type object pool, made with 8 objects at first use. <see cref="Get"/> hands out the most
/// recently returned object first. Main thread only; give an object back once per <see cref="Get"/>.
/// </summary>
public static class Buff<T> where T : IFree, new()
{
    private static IPool pool = new Pool(8);

    public interface IPool
    {
        T Get();
        void Free(T value);
        void Release();
    }

    /// <summary>Keeps freed objects for reuse; grows to the most objects ever given back.</summary>
    public class Pool : IPool
    {
        private BestList<T> bufs;

        public Pool(int num)
        {
            bufs = new BestList<T>(num);
            for (int i = 0; i < num; ++i)
                bufs.AddNoCheck(new T());
        }

        public T Get() => bufs.Count != 0 ? bufs.Pop() : new T();

        public void Free(T value) => bufs.Add(value);

        public void Release() => bufs.Clear();
    }

    /// <summary>No pooling: every <see cref="Get"/> makes a new object.</summary>
    public class Normal : IPool
    {
        public T Get() => new T();

        public void Free(T value) { }

        public void Release() { }
    }

    public static T Get() => pool.Get();

    public static void Free(T t)
    {
        t.Free();
        pool.Free(t);
    }

    public static void Free(List<T> ts)
    {
        for (int i = 0; i < ts.Count; ++i)
            Free(ts[i]);
        ts.Clear();
    }

    /// <summary>Frees every element, then sets the caller's reference to null.</summary>
    public static void Free(ref T[] ts)
    {
        if (ts != null)
        {
            for (int i = 0; i < ts.Length; ++i)
                Free(ts[i]);
        }
        ts = null;
    }

    /// <summary>Turns pooling off for T from now on.</summary>
    public static void SetNoPool()
    {
        pool.Release();
        pool = new Normal();
    }

    /// <summary>Empties the pool; later calls to <see cref="Get"/> make new objects.</summary>
    public static void Release() => pool.Release();
}
