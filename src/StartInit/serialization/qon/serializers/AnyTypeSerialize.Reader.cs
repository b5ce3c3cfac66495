using System.Linq.Expressions;
using System.Reflection;

namespace qon;

public partial class AnyTypeSerialize
{
    static readonly MethodInfo s_skipIfNext = typeof(WRStream).GetMethod(nameof(WRStream.SkipIfNext), BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly MethodInfo s_enterRecord = typeof(WRStream).GetMethod(nameof(WRStream.EnterRecord), BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly MethodInfo s_mergeField = typeof(AnyTypeSerialize).GetMethod(nameof(MergeField), BindingFlags.Instance | BindingFlags.NonPublic,
        new[] { typeof(object), typeof(byte), typeof(int), typeof(IStream) });
    static readonly MethodInfo s_logException = typeof(L).GetMethod(nameof(L.LogException), new[] { typeof(Exception) });
    static readonly PropertyInfo s_readPos = typeof(WRStream).GetProperty(nameof(WRStream.ReadPos));
    static readonly PropertyInfo s_writePos = typeof(WRStream).GetProperty(nameof(WRStream.WritePos));
    static readonly PropertyInfo s_readSize = typeof(WRStream).GetProperty(nameof(WRStream.ReadSize));

    // The records of the type in field order with the flags of now, read by one piece of code made once the
    // compiled access exists, with primitive values read straight into their fields (SerializerBench). It answers
    // -1 when the window ended after a record, else the index of the first field whose record did not come next:
    // the loop of MergeRecords reads on from there (records out of order, unknown or with another flag).
    Func<object, WRStream, int> readRecords;
    bool readerMade;

    // Null (the loop reads every record) when the code cannot be made.
    Func<object, WRStream, int> CompileReader()
    {
        try
        {
            return MakeReader();
        }
        catch (Exception e)
        {
            L.LogException(e);
            return null;
        }
    }

    Func<object, WRStream, int> MakeReader()
    {
        if (type.IsValueType || fieldInfos.Count == 0)
            return null;
        var obj = Expression.Parameter(typeof(object), "obj");
        var w = Expression.Parameter(typeof(WRStream), "w");
        var typed = Expression.Variable(type, "typed");
        var saved = Expression.Variable(typeof(int), "saved");
        var end = Expression.Variable(typeof(int), "end");
        var failure = Expression.Variable(typeof(Exception), "e");
        var done = Expression.Label(typeof(int), "done");
        var readSize = Expression.Property(w, s_readSize);
        var self = Expression.Constant(this);
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(obj, type)) };
        for (int i = 0; i < fieldInfos.Count; i++)
        {
            var a = access[i];
            if (a == null)
                return null;
            // At least one record; the others while bytes are left.
            if (i > 0)
                body.Add(Expression.IfThen(Expression.Equal(readSize, Expression.Constant(0)), Expression.Return(done, Expression.Constant(-1))));
            body.Add(Expression.IfThen(Expression.Not(Expression.Call(w, s_skipIfNext, Expression.Constant(headers[i]))),
                Expression.Return(done, Expression.Constant(i))));
            body.Add(Expression.Assign(saved, Expression.Call(w, s_enterRecord)));
            body.Add(Expression.Assign(end, Expression.Property(w, s_writePos)));
            Expression read = a.ReadValue != null
                ? Expression.Assign(Expression.Field(typed, fieldInfos[i]), ((IPrimitiveSerialize)serializers[i]).Read(w))
                : Expression.Call(self, s_mergeField, obj, Expression.Constant(flags[i]), Expression.Constant(i), w);
            // As the loop does: a failed value is logged and the next record read from its start.
            body.Add(Expression.TryCatchFinally(
                Expression.Block(typeof(void), read),
                Expression.Block(
                    Expression.Assign(Expression.Property(w, s_writePos), saved),
                    Expression.Assign(Expression.Property(w, s_readPos), end)),
                Expression.Catch(failure, Expression.Call(s_logException, failure))));
        }
        body.Add(Expression.Label(done, Expression.Condition(Expression.Equal(readSize, Expression.Constant(0)),
            Expression.Constant(-1), Expression.Constant(fieldInfos.Count))));
        return Expression.Lambda<Func<object, WRStream, int>>(Expression.Block(new[] { typed, saved, end }, body), obj, w).Compile();
    }
}
