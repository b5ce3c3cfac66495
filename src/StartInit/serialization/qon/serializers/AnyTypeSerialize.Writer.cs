using System.Linq.Expressions;
using System.Reflection;

namespace qon;

public partial class AnyTypeSerialize
{
    const BindingFlags Own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly MethodInfo s_beginRecord = typeof(WRStream).GetMethod(nameof(WRStream.BeginRecord), Own, new[] { typeof(byte[]), typeof(int), typeof(int) });
    static readonly MethodInfo s_beginShortRecord = typeof(WRStream).GetMethod(nameof(WRStream.BeginRecord), Own, new[] { typeof(ulong), typeof(ulong), typeof(int), typeof(int) });
    static readonly MethodInfo s_writeString = typeof(WRStream).GetMethod(nameof(WRStream.WriteString), new[] { typeof(string) });
    static readonly MethodInfo s_writeScopedText = typeof(WRStream).GetMethod(nameof(WRStream.WriteScopedText), Own);
    static readonly MethodInfo s_endScope = typeof(WRStream).GetMethod(nameof(WRStream.EndScope), Own, new[] { typeof(int) });
    static readonly MethodInfo s_endScopeOf = typeof(WRStream).GetMethod(nameof(WRStream.EndScope), Own, new[] { typeof(int), typeof(int) });
    static readonly MethodInfo s_writeTo = typeof(ITypeSerialize).GetMethod(nameof(ITypeSerialize.WriteTo));
    static readonly MethodInfo s_writeObject = typeof(AnyTypeSerialize).GetMethod(nameof(WriteTo), Own, new[] { typeof(object), typeof(WRStream) });
    static readonly FieldInfo s_writeDepth = typeof(WRStream).GetField(nameof(WRStream.writeDepth), Own);

    // Every record of the type written by one piece of code, made once the compiled access exists: the same
    // steps as the loop of WriteFields, with headers written as whole words from the code, primitive values and
    // lists of them written straight from their fields (SerializerBench).
    Action<object, WRStream> writeRecords;
    bool writerMade;

    // Null (the loop goes on) when the code cannot be made.
    Action<object, WRStream> CompileWriter()
    {
        try
        {
            return MakeWriter();
        }
        catch (Exception e)
        {
            L.LogException(e);
            return null;
        }
    }

    Action<object, WRStream> MakeWriter()
    {
        var obj = Expression.Parameter(typeof(object), "obj");
        var w = Expression.Parameter(typeof(WRStream), "w");
        var typed = type.IsValueType ? null : Expression.Variable(type, "typed");
        var at = Expression.Variable(typeof(int), "at");
        var reserved = Expression.Variable(typeof(int), "reserved");
        var depth = Expression.Field(w, s_writeDepth);
        var lengths = Expression.Constant(lengthSizes);
        var body = new List<Expression>();
        if (typed != null)
            body.Add(Expression.Assign(typed, Expression.Convert(obj, type)));
        for (int i = 0; i < fieldInfos.Count; i++)
        {
            var a = access[i];
            if (a == null)
                return null;
            if (a.WriteValue != null && typed != null)
            {
                var field = Expression.Field(typed, fieldInfos[i]);
                var primitive = (IPrimitiveSerialize)serializers[i];
                // A text: the header, then its scope and bytes in one step.
                if (primitive.WriteMethod == s_writeString)
                {
                    body.Add(BeginRecord(i, w, Expression.Constant(0)));
                    body.Add(Expression.Call(w, s_writeScopedText, field));
                    continue;
                }
                body.Add(Expression.Assign(at, BeginRecord(i, w, Expression.Constant(1))));
                body.Add(primitive.Write(field, w));
                body.Add(Expression.Call(w, s_endScope, at));
                continue;
            }
            var lengthSize = Expression.ArrayAccess(lengths, Expression.Constant(i));
            body.Add(Expression.Assign(reserved, Expression.Convert(lengthSize, typeof(int))));
            body.Add(Expression.Assign(at, BeginRecord(i, w, reserved)));
            body.Add(Expression.PreIncrementAssign(depth));
            Expression value = typed != null && !fieldInfos[i].IsStatic
                ? Expression.Field(typed, fieldInfos[i])
                : Expression.Invoke(Expression.Constant(a.Get), obj);
            body.Add(Expression.TryFinally(
                WriteValue(serializers[i], value, w),
                Expression.Block(
                    Expression.PreDecrementAssign(depth),
                    Expression.Assign(lengthSize, Expression.Convert(Expression.Call(w, s_endScopeOf, at, reserved), typeof(byte))))));
        }
        var variables = typed != null ? new[] { typed, at, reserved } : new[] { at, reserved };
        return Expression.Lambda<Action<object, WRStream>>(Expression.Block(variables, body), obj, w).Compile();
    }

    // The header of field i and its scope's reserved bytes: from two words in the code when it is short enough.
    Expression BeginRecord(int i, ParameterExpression w, Expression reserved)
    {
        var header = headers[i];
        var length = Expression.Constant(header.Length);
        if (header.Length > 16)
            return Expression.Call(w, s_beginRecord, Expression.Constant(paddedHeaders[i]), length, reserved);
        var words = HeaderWords(header);
        return Expression.Call(w, s_beginShortRecord, Expression.Constant(words[0]), Expression.Constant(words[2]), length, reserved);
    }

    // What the serializer's WriteTo does with a field's value, called without the interface where that is known
    // to be the same: a list of primitive values through its typed elements, an object through this class.
    static Expression WriteValue(ITypeSerialize serialize, Expression value, ParameterExpression w)
    {
        if (serialize is IListAnyType list && list.PrimitiveItems?.WriteFrom(value, list.ElementSerialize.typeFlag, w) is { } items)
            return items;
        if (serialize.GetType() == typeof(AnyTypeSerialize))
            return Expression.Call(Expression.Constant(serialize, typeof(AnyTypeSerialize)), s_writeObject, Expression.Convert(value, typeof(object)), w);
        return Expression.Call(Expression.Constant(serialize, typeof(ITypeSerialize)), s_writeTo, Expression.Convert(value, typeof(object)), w);
    }
}
