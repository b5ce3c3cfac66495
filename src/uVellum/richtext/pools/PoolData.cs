namespace QON;

/// <summary>Pool of plain records: the last idle object is handed out first.</summary>
public static class PoolData<T> where T : new()
{
    private static readonly List<T> bufs = new();

    public static T Get()
    {
        if (bufs.Count == 0)
            return new T();
        return bufs.pop_back();
    }

    public static void Free(T value) => bufs.Add(value);

    /// <summary>Gives back every object of the list and empties it.</summary>
    public static void FreeList(List<T> list)
    {
        bufs.AddRange(list);
        list.Clear();
    }
}
