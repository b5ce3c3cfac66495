using System.Linq.Expressions;

namespace qon;

/// <summary>The serializer of one primitive type: values are always replaced, never merged.</summary>
public class Serialize<T> : ITypeSerialize, IReplacingSerialize, IPrimitiveSerialize
{
    readonly byte typeFlag_;
    readonly Action<T, IStream> writeTo;
    readonly Func<IStream, T> mergeFrom;

    public Serialize(byte typeFlag, Action<T, IStream> writeTo, Func<IStream, T> mergeFrom)
    {
        typeFlag_ = typeFlag;
        this.writeTo = writeTo;
        this.mergeFrom = mergeFrom;
    }

    public byte typeFlag => typeFlag_;

    public void WriteTo(object value, IStream ms) => writeTo((T)value, ms);

    public void MergeFrom(ref object value, IStream ms) => value = mergeFrom(ms);

    public bool IsEquals(object x, object y) => x.Equals(y);

    Type IPrimitiveSerialize.ValueType => typeof(T);

    Expression IPrimitiveSerialize.Write(Expression value, Expression stream)
        => Expression.Invoke(Expression.Constant(writeTo), value, stream);

    Expression IPrimitiveSerialize.Read(Expression stream) => Expression.Invoke(Expression.Constant(mergeFrom), stream);
}
