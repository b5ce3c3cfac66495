/// <summary>A generic type of the global namespace, for type-name texts.</summary>
public sealed class GlobalBox<T>
{
    public T Value;
}
