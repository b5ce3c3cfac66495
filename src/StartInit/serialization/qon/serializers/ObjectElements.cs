using System.Collections;
using System.Runtime.InteropServices;

namespace qon;

/// <summary>
/// The elements of a T[] or List&lt;T&gt; of a reference type T, written and read in their scopes through the
/// list's own storage instead of the list interface: the same bytes, the same failures per element. Answers
/// false for any other list (a covariant array among them), which then takes the general path.
/// </summary>
internal abstract class ObjectElements
{
    /// <summary>The typed elements of that element type, or null for a value type.</summary>
    public static ObjectElements For(Type elementType)
    {
        if (elementType.IsValueType || elementType.IsPointer)
            return null;
        return (ObjectElements)Activator.CreateInstance(typeof(ObjectElements<>).MakeGenericType(elementType));
    }

    /// <summary>Writes the list whole (presence, the element flag, the count, every element in its scope).</summary>
    public abstract bool TryWrite(object list, ITypeSerialize serialize, WRStream w);

    /// <summary>Reads <paramref name="count"/> scopes into the elements of a list of that many.</summary>
    public abstract bool TryFill(IList list, int count, ITypeSerialize serialize, WRStream w);

    /// <summary>Adds <paramref name="count"/> null elements.</summary>
    public abstract bool TryAddDefaults(IList list, int count);
}

internal sealed class ObjectElements<T> : ObjectElements where T : class
{
    static bool TryStorage(object list, out Span<T> span)
    {
        if (list is List<T> items)
        {
            span = CollectionsMarshal.AsSpan(items);
            return true;
        }
        // An array of a subtype cannot be stored into as a T[].
        if (list is T[] array && array.GetType() == typeof(T[]))
        {
            span = array;
            return true;
        }
        span = default;
        return false;
    }

    public override bool TryWrite(object list, ITypeSerialize serialize, WRStream w)
    {
        if (!TryStorage(list, out var span))
            return false;
        w.WriteByte(1);
        w.WriteByte(serialize.typeFlag);
        w.WriteVarInt32(span.Length);
        if (span.Length != 0)
            RLStream.CheckWriteDepth(w);
        // An object by its fields is written without the interface (SerializerBench).
        var fields = serialize.GetType() == typeof(AnyTypeSerialize) ? (AnyTypeSerialize)serialize : null;
        for (int i = 0; i < span.Length; i++)
        {
            // As a scope opened by RLStream: one level deeper while the element is written.
            int at = w.BeginScope();
            w.writeDepth++;
            try
            {
                if (fields != null)
                    fields.WriteTo(span[i], w);
                else
                    serialize.WriteTo(span[i], w);
            }
            finally
            {
                w.writeDepth--;
                w.EndScope(at);
            }
        }
        return true;
    }

    public override bool TryAddDefaults(IList list, int count)
    {
        if (list is not List<T> items || items.Count != 0)
            return false;
        CollectionsMarshal.SetCount(items, count);
        // A list of another class may have made its storage otherwise.
        if (items.GetType() != typeof(List<T>))
            CollectionsMarshal.AsSpan(items).Clear();
        return true;
    }

    public override bool TryFill(IList list, int count, ITypeSerialize serialize, WRStream w)
    {
        if (!TryStorage(list, out var span) || span.Length != count)
            return false;
        for (int i = 0; i < span.Length; i++)
        {
            object element = span[i];
            RLStream.MergeFrom(serialize, w, ref element);
            if (element is null or T)
                span[i] = (T)element;
            else
                L.LogException(new InvalidCastException(element.GetType().FullName + " is not a " + typeof(T).FullName));
        }
        return true;
    }
}
