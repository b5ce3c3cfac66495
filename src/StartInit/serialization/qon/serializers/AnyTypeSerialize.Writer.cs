using System.Linq.Expressions;
using System.Reflection;

namespace qon;

public partial class AnyTypeSerialize
{
    static readonly MethodInfo s_beginRecord = typeof(WRStream).GetMethod(nameof(WRStream.BeginRecord), BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly MethodInfo s_endScope = typeof(WRStream).GetMethod(nameof(WRStream.EndScope), BindingFlags.Instance | BindingFlags.NonPublic, new[] { typeof(int) });
    static readonly MethodInfo s_endScopeOf = typeof(WRStream).GetMethod(nameof(WRStream.EndScope), BindingFlags.Instance | BindingFlags.NonPublic, new[] { typeof(int), typeof(int) });
    static readonly MethodInfo s_writeTo = typeof(ITypeSerialize).GetMethod(nameof(ITypeSerialize.WriteTo));
    static readonly FieldInfo s_writeDepth = typeof(WRStream).GetField(nameof(WRStream.writeDepth), BindingFlags.Instance | BindingFlags.NonPublic);

    // Every record of the type written by one piece of code, made once the compiled access exists: the same
    // steps as the loop of WriteFields, with primitive values written straight from their fields (SerializerBench).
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
            var header = Expression.Constant(paddedHeaders[i]);
            var headerLength = Expression.Constant(headers[i].Length);
            if (a.WriteValue != null && typed != null)
            {
                body.Add(Expression.Assign(at, Expression.Call(w, s_beginRecord, header, headerLength, Expression.Constant(1))));
                body.Add(((IPrimitiveSerialize)serializers[i]).Write(Expression.Field(typed, fieldInfos[i]), w));
                body.Add(Expression.Call(w, s_endScope, at));
                continue;
            }
            var lengthSize = Expression.ArrayAccess(lengths, Expression.Constant(i));
            body.Add(Expression.Assign(reserved, Expression.Convert(lengthSize, typeof(int))));
            body.Add(Expression.Assign(at, Expression.Call(w, s_beginRecord, header, headerLength, reserved)));
            body.Add(Expression.PreIncrementAssign(depth));
            var value = Expression.Invoke(Expression.Constant(a.Get), obj);
            body.Add(Expression.TryFinally(
                Expression.Call(Expression.Constant(serializers[i], typeof(ITypeSerialize)), s_writeTo, value, w),
                Expression.Block(
                    Expression.PreDecrementAssign(depth),
                    Expression.Assign(lengthSize, Expression.Convert(Expression.Call(w, s_endScopeOf, at, reserved), typeof(byte))))));
        }
        var variables = typed != null ? new[] { typed, at, reserved } : new[] { at, reserved };
        return Expression.Lambda<Action<object, WRStream>>(Expression.Block(variables, body), obj, w).Compile();
    }
}
