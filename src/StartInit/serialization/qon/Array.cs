namespace qon;

/// <summary>A typed array that script code passes to ahead-of-time code; wraps the array without copying.</summary>
public class Array<T>
{
    public T[] values;

    public Array(T[] values)
    {
        this.values = values;
    }

    public Array(int value)
    {
        values = new T[value];
    }

    public T this[int index]
    {
        get => values[index];
        set => values[index] = value;
    }
}
