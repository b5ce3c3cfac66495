using System.Linq.Expressions;
using System.Reflection;

namespace qon;

/// <summary>
/// Compiled access to one stored field: a getter and a setter of its boxed value, and, for a field whose serializer
/// is a primitive one, a writer and a reader of its value that do not box it. Reflection stands in where code
/// cannot be made (a field of a struct, a read-only field). SerializerBench: reflection's field access and the
/// boxes were most of a write's and a read's time.
/// </summary>
internal sealed class FieldAccess
{
    static readonly ParameterExpression s_obj = Expression.Parameter(typeof(object), "obj");
    static readonly ParameterExpression s_value = Expression.Parameter(typeof(object), "value");
    static readonly ParameterExpression s_stream = Expression.Parameter(typeof(WRStream), "stream");

    public readonly Func<object, object> Get;
    public readonly Action<object, object> Set;
    /// <summary>Writes the field's value without its scope; null when the field has no primitive serializer.</summary>
    public readonly Action<object, WRStream> WriteValue;
    /// <summary>Reads a value and stores it into the field; null when the field has no primitive serializer.</summary>
    public readonly Action<object, WRStream> ReadValue;

    /// <summary>Access to <paramref name="field"/>; through reflection alone unless <paramref name="compile"/>.</summary>
    public FieldAccess(FieldInfo field, ITypeSerialize serialize, bool compile)
    {
        var declaring = field.DeclaringType;
        if (!compile || declaring == null || declaring.IsValueType || field.IsStatic)
        {
            Get = field.GetValue;
            Set = field.SetValue;
            return;
        }
        var typed = Expression.Field(Expression.Convert(s_obj, declaring), field);
        Get = Expression.Lambda<Func<object, object>>(Expression.Convert(typed, typeof(object)), s_obj).Compile();
        if (field.IsInitOnly)
        {
            Set = field.SetValue;
            return;
        }
        var type = field.FieldType;
        // As reflection does: null stores the default of a value type.
        Expression value = type.IsValueType
            ? Expression.Condition(Expression.Equal(s_value, Expression.Constant(null)), Expression.Default(type), Expression.Convert(s_value, type))
            : Expression.Convert(s_value, type);
        Set = Expression.Lambda<Action<object, object>>(Expression.Assign(typed, value), s_obj, s_value).Compile();
        if (serialize is IPrimitiveSerialize primitive && primitive.ValueType == type)
        {
            WriteValue = Expression.Lambda<Action<object, WRStream>>(primitive.Write(typed, s_stream), s_obj, s_stream).Compile();
            ReadValue = Expression.Lambda<Action<object, WRStream>>(Expression.Assign(typed, primitive.Read(s_stream)), s_obj, s_stream).Compile();
        }
    }
}
