namespace IL;

/// <summary>Holds one value that script code passes by reference to ahead-of-time code.</summary>
public class RefOutParam<T>
{
    public T value;

    public RefOutParam(T value)
    {
        this.value = value;
    }
}
