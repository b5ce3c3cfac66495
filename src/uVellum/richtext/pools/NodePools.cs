namespace QON;

/// <summary>Per-class node pools; the first use makes a pool of 8 idle nodes.</summary>
public static class NodePools<T> where T : NodeBase, new()
{
    private static IPool<T> pool;

    /// <summary>Idle nodes kept first in, first out.</summary>
    public class Pool : IPool<T>
    {
        private readonly Queue<T> bufs = new();

        public Pool(int num)
        {
            for (int i = 0; i < num; i++)
                bufs.Enqueue(new T());
        }

        public int IdleCount => bufs.Count;

        public T Get() => bufs.Count > 0 ? bufs.Dequeue() : new T();

        public void Free(T value) => bufs.Enqueue(value);

        public void Release() => bufs.Clear();
    }

    /// <summary>No pooling: every get makes a node.</summary>
    public class Normal : IPool<T>
    {
        public T Get() => new();

        public void Free(T value) { }

        public void Release() { }
    }

    /// <summary>Idle nodes of the class, or -1 when it is not pooled yet or not pooled at all.</summary>
    public static int IdleCount => pool is Pool p ? p.IdleCount : -1;

    public static T Get()
    {
        pool ??= new Pool(8);
        return pool.Get();
    }

    public static void Free(T node) => (pool ??= new Pool(8)).Free(node);

    public static void Release() => pool?.Release();

    /// <summary>Makes the pool with <paramref name="num"/> idle nodes unless the class is in use already.</summary>
    public static void Reset(int num) => pool ??= new Pool(num);

    public static void SetNoPool() => pool = new Normal();
}
