using System.Linq.Expressions;

namespace qon;

/// <summary>
/// An enum by value, as a varint of its 64-bit value: the same bytes as a 32-bit varint for every value of an
/// int-backed enum, and room for the values of enums backed by the other integer types.
/// </summary>
public class EnumTypeSerialize : ITypeSerialize, IReplacingSerialize, IPrimitiveSerialize
{
    readonly Type enumType;

    public EnumTypeSerialize(Type type)
    {
        enumType = type;
    }

    public byte typeFlag => (byte)TypeFlags.enumType;

    public void WriteTo(object value, IStream ms) => ms.WriteVarInt64(ToInt64(value));

    public void MergeFrom(ref object value, IStream ms) => value = Enum.ToObject(enumType, ms.ReadVarInt64());

    public bool IsEquals(object x, object y) => ToInt64(x) == ToInt64(y);

    Type IPrimitiveSerialize.ValueType => enumType;

    // The same conversions as ToInt64 and Enum.ToObject: sign-extended from signed types, unchecked truncation back.
    Expression IPrimitiveSerialize.Write(Expression value, Expression stream)
        => Expression.Call(stream, stream.Type.GetMethod(nameof(IStream.WriteVarInt64), new[] { typeof(long) }),
            Expression.Convert(Expression.Convert(value, Enum.GetUnderlyingType(enumType)), typeof(long)));

    System.Reflection.MethodInfo IPrimitiveSerialize.WriteMethod => null;

    System.Reflection.MethodInfo IPrimitiveSerialize.ReadMethod => null;

    Expression IPrimitiveSerialize.Read(Expression stream)
        => Expression.Convert(Expression.Convert(Expression.Call(stream, stream.Type.GetMethod(nameof(IStream.ReadVarInt64), Type.EmptyTypes)),
            Enum.GetUnderlyingType(enumType)), enumType);

    internal static long ToInt64(object value)
    {
        if (value is not Enum)
            throw new InvalidCastException("not an enum value: " + value?.GetType().FullName);
        return Type.GetTypeCode(Enum.GetUnderlyingType(value.GetType())) == TypeCode.UInt64
            ? unchecked((long)Convert.ToUInt64(value))
            : Convert.ToInt64(value);
    }
}
