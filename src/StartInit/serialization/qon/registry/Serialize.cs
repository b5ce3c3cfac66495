/*
 * Wraps a pair of delegates for one type T and offers them two ways: as boxed reads and writes
 * through ITypeSerialize, and as expression trees that AnyTypeSerialize compiles into its record
 * code. A tree calls the WRStream method directly when one was found at construction and the
 * stream expression is typed WRStream, else it invokes the delegate. Both routes must handle the
 * same bytes, since data written by one may be read by the other.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace qon;

/// <summary>The serializer of one primitive type: values are always replaced, never merged.</summary>
public class Serialize<T> : ITypeSerialize, IReplacingSerialize, IPrimitiveSerialize
{
    readonly byte typeFlag_;
    readonly Action<T, IStream> writeTo;
    readonly Func<IStream, T> mergeFrom;
    // The stream methods that do what the delegates do, when known: called directly by compiled field access.
    readonly MethodInfo write;
    readonly MethodInfo read;

    public Serialize(byte typeFlag, Action<T, IStream> writeTo, Func<IStream, T> mergeFrom)
    {
        typeFlag_ = typeFlag;
        this.writeTo = writeTo;
        this.mergeFrom = mergeFrom;
    }

    /// <summary>
    /// A name without a matching method leaves its field null, so the trees fall back to the
    /// delegate.
    /// </summary>
    internal Serialize(byte typeFlag, Action<T, IStream> writeTo, Func<IStream, T> mergeFrom, string write, string read)
        : this(typeFlag, writeTo, mergeFrom)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        this.write = typeof(WRStream).GetMethod(write, flags, new[] { typeof(T) });
        this.read = typeof(WRStream).GetMethod(read, flags, Type.EmptyTypes);
    }

    public byte typeFlag => typeFlag_;

    /// <summary>
    /// The cast unboxes exactly: a boxed int given to a Serialize&lt;long&gt; throws.
    /// </summary>
    public void WriteTo(object value, IStream ms) => writeTo((T)value, ms);

    /// <summary>
    /// The old value is ignored, so MergeField can pass null for it.
    /// </summary>
    public void MergeFrom(ref object value, IStream ms) => value = mergeFrom(ms);

    public bool IsEquals(object x, object y) => x.Equals(y);

    Type IPrimitiveSerialize.ValueType => typeof(T);

    Expression IPrimitiveSerialize.Write(Expression value, Expression stream)
        => write != null && stream.Type == typeof(WRStream)
            ? Expression.Call(stream, write, value)
            : Expression.Invoke(Expression.Constant(writeTo), value, Expression.Convert(stream, typeof(IStream)));

    /// <summary>
    /// AnyTypeSerialize compares this with WRStream.WriteString to choose its one-step text record.
    /// </summary>
    System.Reflection.MethodInfo IPrimitiveSerialize.WriteMethod => write;

    System.Reflection.MethodInfo IPrimitiveSerialize.ReadMethod => read;

    Expression IPrimitiveSerialize.Read(Expression stream)
        => read != null && stream.Type == typeof(WRStream)
            ? Expression.Call(stream, read)
            : Expression.Invoke(Expression.Constant(mergeFrom), Expression.Convert(stream, typeof(IStream)));
}
