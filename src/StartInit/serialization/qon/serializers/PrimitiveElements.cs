using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.InteropServices;

namespace qon;

/// <summary>
/// The elements of a T[] or List&lt;T&gt; whose element serializer is a primitive one, written and read in their
/// scopes without boxing or the list interface: the same bytes, the same failures per element (SerializerBench).
/// Answers false for any other list, which then takes the general path.
/// </summary>
internal abstract class PrimitiveElements
{
    /// <summary>The typed elements of that element type and serializer, or null when it is not a primitive one.</summary>
    public static PrimitiveElements For(Type elementType, ITypeSerialize element)
    {
        if (element is not IPrimitiveSerialize primitive || primitive.ValueType != elementType)
            return null;
        return (PrimitiveElements)Activator.CreateInstance(typeof(PrimitiveElements<>).MakeGenericType(elementType), primitive);
    }

    /// <summary>Writes the list whole (presence, the element flag, the count, every element in its scope).</summary>
    public abstract bool TryWrite(object list, byte flag, WRStream w);

    /// <summary>
    /// Code that does what the list serializer's WriteTo does with <paramref name="value"/> (a field's value), for
    /// a field declared as a T[] or List&lt;T&gt;; else null.
    /// </summary>
    public abstract Expression WriteFrom(Expression value, byte flag, Expression w);

    /// <summary>Reads <paramref name="count"/> scopes into the elements of a list of that many.</summary>
    public abstract bool TryFill(IList list, int count, WRStream w);

    /// <summary>Adds <paramref name="count"/> default elements.</summary>
    public abstract bool TryAddDefaults(IList list, int count);
}

internal sealed class PrimitiveElements<T> : PrimitiveElements
{
    readonly Action<WRStream, T> write;
    readonly Func<WRStream, T> read;
    // Texts read and written by the stream's own calls: the compiled delegate costs more than a short text
    // (SerializerBench).
    readonly bool texts;
    readonly bool writesTexts;

    public PrimitiveElements(IPrimitiveSerialize primitive)
    {
        var stream = Expression.Parameter(typeof(WRStream), "stream");
        var value = Expression.Parameter(typeof(T), "value");
        write = Expression.Lambda<Action<WRStream, T>>(primitive.Write(value, stream), stream, value).Compile();
        read = Expression.Lambda<Func<WRStream, T>>(primitive.Read(stream), stream).Compile();
        texts = typeof(T) == typeof(string) && primitive.ReadMethod?.Name == nameof(WRStream.ReadString);
        writesTexts = typeof(T) == typeof(string) && primitive.WriteMethod?.Name == nameof(WRStream.WriteString);
    }

    public override bool TryWrite(object list, byte flag, WRStream w)
    {
        if (list is List<T> items)
            Write(CollectionsMarshal.AsSpan(items), flag, w);
        else if (list is T[] array)
            Write(array, flag, w);
        else
            return false;
        return true;
    }

    static readonly MethodInfo s_writeList = typeof(PrimitiveElements<T>).GetMethod(nameof(WriteList), BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly MethodInfo s_writeArray = typeof(PrimitiveElements<T>).GetMethod(nameof(WriteArray), BindingFlags.Instance | BindingFlags.NonPublic);

    public override Expression WriteFrom(Expression value, byte flag, Expression w)
    {
        MethodInfo method;
        if (typeof(List<T>).IsAssignableFrom(value.Type))
            method = s_writeList;
        else if (value.Type == typeof(T[]))
            method = s_writeArray;
        else
            return null;
        return Expression.Call(Expression.Constant(this), method, Expression.Convert(value, method.GetParameters()[0].ParameterType), Expression.Constant(flag), w);
    }

    // WriteTo of the list serializer for a list that is one of these or null.
    void WriteList(List<T> list, byte flag, WRStream w)
    {
        if (list == null)
            w.WriteByte(0);
        else
            Write(CollectionsMarshal.AsSpan(list), flag, w);
    }

    void WriteArray(T[] array, byte flag, WRStream w)
    {
        if (array == null)
            w.WriteByte(0);
        else
            Write(array, flag, w);
    }

    void Write(ReadOnlySpan<T> span, byte flag, WRStream w)
    {
        w.WriteByte(1);
        w.WriteByte(flag);
        w.WriteVarInt32(span.Length);
        if (span.Length != 0)
            RLStream.CheckWriteDepth(w);
        if (writesTexts)
        {
            for (int i = 0; i < span.Length; i++)
                w.WriteScopedText((string)(object)span[i]);
            return;
        }
        for (int i = 0; i < span.Length; i++)
            WriteElement(span[i], w);
    }

    internal void WriteElement(T value, WRStream w)
    {
        if (writesTexts)
        {
            w.WriteScopedText((string)(object)value);
            return;
        }
        int at = w.BeginScope();
        write(w, value);
        w.EndScope(at);
    }

    public override bool TryFill(IList list, int count, WRStream w)
    {
        if (texts && list is List<string> strings && strings.Count == count)
        {
            var span = CollectionsMarshal.AsSpan(strings);
            for (int i = 0; i < span.Length; i++)
                span[i] = ReadText(span[i], w);
            return true;
        }
        if (list is T[] array && array.Length == count)
        {
            for (int i = 0; i < count; i++)
                array[i] = ReadElement(array[i], w);
            return true;
        }
        if (list is List<T> items && items.Count == count)
        {
            var span = CollectionsMarshal.AsSpan(items);
            for (int i = 0; i < span.Length; i++)
                span[i] = ReadElement(span[i], w);
            return true;
        }
        return false;
    }

    // As a scope read by RLStream.MergeFrom: a bad length fails to the caller; a failed value is logged and the
    // element keeps what it held.
    internal T ReadElement(T current, WRStream w)
    {
        int saved = w.EnterScope(out int end);
        w.readDepth++;
        try
        {
            return texts ? (T)(object)w.ReadString() : read(w);
        }
        catch (Exception e)
        {
            L.LogException(e);
            return current;
        }
        finally
        {
            w.readDepth--;
            w.WritePos = saved;
            w.ReadPos = end;
        }
    }

    // ReadElement for texts, outside the shared generic code (no lookups of T, no cast of the text).
    static string ReadText(string current, WRStream w)
    {
        int saved = w.EnterScope(out int end);
        w.readDepth++;
        try
        {
            return w.ReadString();
        }
        catch (Exception e)
        {
            L.LogException(e);
            return current;
        }
        finally
        {
            w.readDepth--;
            w.WritePos = saved;
            w.ReadPos = end;
        }
    }

    public override bool TryAddDefaults(IList list, int count)
    {
        if (list is not List<T> items)
            return false;
        if (items.Count == 0)
        {
            CollectionsMarshal.SetCount(items, count);
            // A list of another class may have made its storage otherwise.
            if (items.GetType() != typeof(List<T>))
                CollectionsMarshal.AsSpan(items).Clear();
            return true;
        }
        for (int i = 0; i < count; i++)
            items.Add(default);
        return true;
    }
}
