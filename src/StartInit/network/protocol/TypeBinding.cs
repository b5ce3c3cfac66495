using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Network.Protocol;

/// <summary>
/// A type definition bound to one class: the access of each field in wire order, none where the class lacks the
/// field. Made once per (definition, class) and never changed, so what one message holds cannot change how
/// another is read.
/// </summary>
internal sealed class TypeBinding
{
    public TypeBinding(TypeDef def, Type type)
    {
        Type = type;
        Fits = !type.IsValueType && type != typeof(string) && !type.IsArray && !typeof(IList).IsAssignableFrom(type)
            && !typeof(IDictionary).IsAssignableFrom(type);
        var defs = def.Fields;
        Fields = new FieldAccess[defs.Count];
        if (!Fits) return;
        for (int i = 0; i < Fields.Length; i++)
        {
            var info = type.GetField(defs[i].Name, BindingFlags.Public | BindingFlags.Instance);
            if (info != null) Fields[i] = FieldAccess.Make(info);
        }
    }

    Action<Context, object> _writer;
    bool _writerMade;

    public Type Type { get; }

    /// <summary>
    /// All fields written in order by one compiled method, each through its type's codec; none when a field is
    /// missing (the writer fails on it) or the method cannot be made.
    /// </summary>
    public Action<Context, object> Writer
    {
        get
        {
            if (!_writerMade)
            {
                _writer = MakeWriter();
                _writerMade = true;
            }
            return _writer;
        }
    }

    Action<Context, object> _reader;
    bool _readerMade;

    /// <summary>
    /// All fields read in order by one compiled method, for an object that carries exactly the definition's fields:
    /// each through its type's codec, else through the field's general path; none when a field is missing or the
    /// method cannot be made.
    /// </summary>
    public Action<Context, object> Reader
    {
        get
        {
            if (!_readerMade)
            {
                _reader = MakeReader();
                _readerMade = true;
            }
            return _reader;
        }
    }

    Action<Context, object> MakeReader()
    {
        if (!Fits || Array.IndexOf(Fields, null) >= 0) return null;
        try
        {
            var ctx = Expression.Parameter(typeof(Context));
            var obj = Expression.Parameter(typeof(object));
            var typed = Expression.Variable(Type);
            var buffer = Expression.Variable(typeof(ProtocolByteBuffer));
            var tag = Expression.Variable(typeof(byte));
            var locals = new List<ParameterExpression> { typed, buffer, tag };
            var body = new List<Expression>
            {
                Expression.Assign(typed, Expression.Convert(obj, Type)),
                Expression.Assign(buffer, Expression.Call(ctx, typeof(Context).GetMethod(nameof(Context.getBuffer)))),
            };
            var readByte = typeof(ProtocolByteBuffer).GetMethod(nameof(ProtocolByteBuffer.readByte));
            var readAny = typeof(FieldAccess).GetMethod(nameof(FieldAccess.ReadAny), BindingFlags.Instance | BindingFlags.NonPublic);
            foreach (var f in Fields)
            {
                var t = f.FieldType;
                var codec = typeof(ValueCodec<>).MakeGenericType(t).GetField("Instance").GetValue(null);
                var fills = (bool)codec.GetType().GetField("FillsCurrent").GetValue(codec);
                var tryRead = codec.GetType().GetMethod("TryRead", new[] { typeof(Context), typeof(byte), t, t.MakeByRefType() });
                var value = Expression.Variable(t);
                locals.Add(value);
                var field = Expression.Field(typed, f.Info);
                Expression store = Expression.Assign(field, value);
                if (!t.IsValueType) store = Expression.IfThen(Expression.ReferenceNotEqual(value, Expression.Constant(null, t)), store);
                body.Add(Expression.Assign(tag, Expression.Call(buffer, readByte)));
                body.Add(Expression.IfThenElse(
                    Expression.Call(Expression.Constant(codec, codec.GetType()), tryRead, ctx, tag, fills ? field : Expression.Default(t), value),
                    store,
                    Expression.Call(Expression.Constant(f), readAny, ctx, obj, tag)));
            }
            return Expression.Lambda<Action<Context, object>>(Expression.Block(locals, body), ctx, obj).Compile();
        }
        catch (Exception)
        {
            return null;
        }
    }

    Action<Context, object> MakeWriter()
    {
        if (!Fits || Array.IndexOf(Fields, null) >= 0) return null;
        try
        {
            var ctx = Expression.Parameter(typeof(Context));
            var obj = Expression.Parameter(typeof(object));
            var typed = Expression.Variable(Type);
            var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(obj, Type)) };
            foreach (var f in Fields)
            {
                var codec = typeof(ValueCodec<>).MakeGenericType(f.FieldType).GetField("Instance").GetValue(null);
                var write = codec.GetType().GetMethod("Write", new[] { typeof(Context), f.FieldType });
                body.Add(Expression.Call(Expression.Constant(codec, codec.GetType()), write, ctx, Expression.Field(typed, f.Info)));
            }
            return Expression.Lambda<Action<Context, object>>(Expression.Block(new[] { typed }, body), ctx, obj).Compile();
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Whether an object can be read into an instance of the class (texts, arrays, lists and maps cannot).</summary>
    public bool Fits { get; }

    public FieldAccess[] Fields { get; }
}
