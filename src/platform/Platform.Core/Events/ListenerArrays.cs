namespace Engine;

/// <summary>Copy-on-write listener arrays: a walk over the old array is never disturbed by an add or remove.</summary>
internal static class ListenerArrays
{
    public static T[] Add<T>(T[] current, T item) where T : Delegate
    {
        var next = new T[current.Length + 1];
        current.CopyTo(next, 0);
        next[^1] = item;
        return next;
    }

    public static T[] Remove<T>(T[] current, T item) where T : Delegate
    {
        int i = Array.LastIndexOf(current, item);
        if (i < 0) return current;
        if (current.Length == 1) return Array.Empty<T>();
        var next = new T[current.Length - 1];
        Array.Copy(current, 0, next, 0, i);
        Array.Copy(current, i + 1, next, i, current.Length - i - 1);
        return next;
    }
}
