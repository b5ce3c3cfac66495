namespace QON;

/// <summary>
/// A pooled object with the callback that cleans it; disposing cleans it and returns it to
/// <see cref="PoolData{T}"/>. A value type, so taking one allocates no handle.
/// </summary>
public struct PD<T> : IDisposable where T : new()
{
    public T value;
    public Action<T> free;

    public PD(Action<T> free)
    {
        value = PoolData<T>.Get();
        this.free = free;
    }

    public void Dispose()
    {
        if (value == null)
            return;
        free?.Invoke(value);
        PoolData<T>.Free(value);
        value = default;
    }
}
