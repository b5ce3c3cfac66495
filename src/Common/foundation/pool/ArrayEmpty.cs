namespace Kp;

/// <summary>One shared zero-length array per element type.</summary>
public class ArrayEmpty<T>
{
    public static T[] empty = new T[0];

    public ArrayEmpty() { }

    public static T[] Get() => empty;
}
