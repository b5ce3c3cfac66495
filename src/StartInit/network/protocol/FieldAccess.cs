using System.Linq.Expressions;
using System.Reflection;

namespace Network.Protocol;

/// <summary>
/// One public field of one class as the codec reads and writes it: typed accessors compiled once, the declared
/// type's codec, and the general path for values that arrive in another form.
/// </summary>
internal abstract class FieldAccess
{
    protected FieldAccess(FieldInfo info)
    {
        Info = info;
        FieldType = info.FieldType;
    }

    public FieldInfo Info { get; }
    public Type FieldType { get; }
    public string Name => Info.Name;

    /// <summary>Writes the field's value of the target with its tag.</summary>
    public abstract void Write(Context ctx, object target);

    /// <summary>Decodes the value after <paramref name="tag"/> into the target's field.</summary>
    public abstract void Read(Context ctx, object target, byte tag);

    public abstract object GetBoxed(object target);

    public abstract void SetBoxed(object target, object value);

    /// <summary>
    /// The general path: decode into the field's value (or a new instance of its type), convert, store; a value
    /// of none is not stored, and one that does not fit the field is logged and dropped.
    /// </summary>
    internal void ReadAny(Context ctx, object target, byte tag)
    {
        object into = GetBoxed(target) ?? AbstractProxy.CreateInstance(FieldType);
        object value = ctx.getValue(into, tag);
        if (value == null) return;
        try
        {
            SetBoxed(target, TypeHelp.Switch(value, FieldType));
        }
        catch (Exception e)
        {
            Log.Error("type:{0} name:{1} type:{2}", target.GetType().Name, Name, FieldType.Name);
            Log.Exception(e);
        }
    }

    /// <summary>The access of a field; none for a field the codec cannot reach.</summary>
    public static FieldAccess Make(FieldInfo info)
    {
        var t = info.FieldType;
        if (t.IsPointer || t.IsByRef || t.IsByRefLike || t.ContainsGenericParameters) return null;
        return (FieldAccess)Activator.CreateInstance(typeof(FieldAccess<>).MakeGenericType(t), info);
    }
}

internal sealed class FieldAccess<T> : FieldAccess
{
    readonly ValueCodec<T> Codec = ValueCodec<T>.Instance;

    readonly Func<object, T> _get;
    readonly Action<object, T> _set;

    public FieldAccess(FieldInfo info) : base(info)
    {
        try
        {
            var target = Expression.Parameter(typeof(object));
            var value = Expression.Parameter(typeof(T));
            var field = Expression.Field(Expression.Convert(target, info.DeclaringType), info);
            _get = Expression.Lambda<Func<object, T>>(field, target).Compile();
            _set = info.IsInitOnly
                ? (o, v) => info.SetValue(o, v)
                : Expression.Lambda<Action<object, T>>(Expression.Assign(field, value), target, value).Compile();
        }
        catch (Exception)
        {
            _get = o => (T)info.GetValue(o);
            _set = (o, v) => info.SetValue(o, v);
        }
    }

    public override void Write(Context ctx, object target) => Codec.Write(ctx, _get(target));

    public override void Read(Context ctx, object target, byte tag)
    {
        T current = Codec.FillsCurrent ? _get(target) : default;
        if (Codec.TryRead(ctx, tag, current, out T value))
        {
            if (value != null) _set(target, value);
            return;
        }
        ReadAny(ctx, target, tag);
    }

    public override object GetBoxed(object target) => _get(target);

    public override void SetBoxed(object target, object value) => _set(target, (T)value);
}
