using System.Linq.Expressions;
using System.Reflection;

namespace qon;

public partial class AnyTypeSerialize
{
    static readonly MethodInfo s_enterRecord = typeof(WRStream).GetMethod(nameof(WRStream.EnterRecord), BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly MethodInfo s_mergeFrom = typeof(ITypeSerialize).GetMethod(nameof(ITypeSerialize.MergeFrom));
    static readonly MethodInfo s_toEngineObject = typeof(EngineObjectSerialize).GetMethod(nameof(EngineObjectSerialize.To));
    static readonly MethodInfo s_logException = typeof(L).GetMethod(nameof(L.LogException), new[] { typeof(Exception) });
    static readonly PropertyInfo s_readPos = typeof(WRStream).GetProperty(nameof(WRStream.ReadPos));
    static readonly PropertyInfo s_writePos = typeof(WRStream).GetProperty(nameof(WRStream.WritePos));
    static readonly PropertyInfo s_readSize = typeof(WRStream).GetProperty(nameof(WRStream.ReadSize));

    // The records of the type in field order with the flags of now, read by one piece of code made once the
    // compiled access exists: each value straight into its field, without the loop's lookups and delegate calls
    // (SerializerBench). It answers how many records it read: the loop of MergeRecords reads on from there when
    // bytes are left (a record out of order, unknown or with another flag).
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
        var current = Expression.Variable(typeof(object), "current");
        var failure = Expression.Variable(typeof(Exception), "e");
        var done = Expression.Label(typeof(int), "done");
        var readSize = Expression.Property(w, s_readSize);
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(obj, type)) };
        for (int i = 0; i < fieldInfos.Count; i++)
        {
            // Made once every field has been read: no serializer is looked up for a field the data never held.
            var a = access[i];
            if (a == null)
                return null;
            var field = fieldInfos[i];
            // As the loop: the record whose header is next, else the loop goes on from this field.
            var words = HeaderWords(headers[i]);
            body.Add(Expression.Assign(saved, Expression.Call(w, s_enterRecord, Expression.Constant(headers[i]),
                Expression.Constant(words[0]), Expression.Constant(words[1]), Expression.Constant(words[2]), Expression.Constant(words[3]))));
            body.Add(Expression.IfThen(Expression.LessThan(saved, Expression.Constant(0)), Expression.Return(done, Expression.Constant(i))));
            body.Add(Expression.Assign(end, Expression.Property(w, s_writePos)));
            Expression read;
            if (a.ReadValue != null)
            {
                read = Expression.Assign(Expression.Field(typed, field), ((IPrimitiveSerialize)serializers[i]).Read(w));
            }
            else
            {
                // MergeField's steps: the old value unless it is always replaced, the serializer, the engine
                // object's check, the field's setter.
                var steps = new List<Expression>
                {
                    Expression.Assign(current, replacing[i] ? Expression.Constant(null) : Expression.Invoke(Expression.Constant(a.Get), obj)),
                    Expression.Call(Expression.Constant(serializers[i]), s_mergeFrom, current, w),
                };
                if (flags[i] == (byte)TypeFlags.engineObjectType)
                    steps.Add(Expression.Assign(current, Expression.Call(s_toEngineObject, current, Expression.Constant(field.FieldType, typeof(Type)))));
                steps.Add(Expression.Invoke(Expression.Constant(a.Set), obj, current));
                read = Expression.Block(typeof(void), steps);
            }
            // As the loop: a failed value is logged and the next record read from the end of this one.
            body.Add(Expression.TryCatchFinally(
                Expression.Block(typeof(void), read),
                Expression.Block(
                    Expression.Assign(Expression.Property(w, s_writePos), saved),
                    Expression.Assign(Expression.Property(w, s_readPos), end)),
                Expression.Catch(failure, Expression.Call(s_logException, failure))));
            body.Add(Expression.IfThen(Expression.Equal(readSize, Expression.Constant(0)), Expression.Return(done, Expression.Constant(i + 1))));
        }
        body.Add(Expression.Label(done, Expression.Constant(fieldInfos.Count)));
        return Expression.Lambda<Func<object, WRStream, int>>(Expression.Block(new[] { typed, saved, end, current }, body), obj, w).Compile();
    }

    // A header's first and next eight bytes as little-endian words, each with the mask of the bytes it holds.
    static ulong[] HeaderWords(byte[] header)
    {
        var words = new ulong[4];
        for (int k = 0; k < header.Length && k < 16; k++)
        {
            int word = k < 8 ? 0 : 2;
            words[word] |= (ulong)header[k] << (8 * (k & 7));
            words[word + 1] |= 0xFFUL << (8 * (k & 7));
        }
        return words;
    }
}
