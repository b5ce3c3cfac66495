namespace QON;

/// <summary>Where the nodes of one class come from and go back to.</summary>
public interface IPool<T>
{
    T Get();

    void Free(T value);

    void Release();
}
