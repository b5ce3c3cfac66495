using System.Linq.Expressions;
using System.Reflection;

namespace Network.Protocol;

/// <summary>
/// A class written as OBJECT. A value of exactly the class goes straight to its definition, looked up once per
/// description in force; any other value (a subclass, none) goes through the general writer. An object whose
/// definition is bound to the class is read into the value given or a new instance; any other is left to the
/// general reader.
/// </summary>
internal sealed class ObjectCodec<T> : ValueCodec<T> where T : class
{
    sealed class Found
    {
        public object defs;
        public TypeDef def;
    }

    static readonly Func<T> Create = MakeCreate();

    volatile Found _found = new Found();

    public ObjectCodec() : base(true) { }

    // The parameterless constructor, public or not, as the registry creates message instances; none for engine
    // objects and classes without one (the general reader decides about those).
    static Func<T> MakeCreate()
    {
        if (typeof(Engine.EngineObject).IsAssignableFrom(typeof(T))) return null;
        var ctor = typeof(T).GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null) return null;
        try
        {
            return Expression.Lambda<Func<T>>(Expression.New(ctor)).Compile();
        }
        catch (Exception)
        {
            return () => (T)ctor.Invoke(null);
        }
    }

    public override void Write(Context ctx, T value)
    {
        if (value == null || value.GetType() != typeof(T))
        {
            ctx.setValue(value);
            return;
        }
        var found = _found;
        var defs = ctx.Desc.Current;
        if (found.defs != defs)
        {
            found = new Found { defs = defs, def = ctx.getTypeDef(typeof(T)) };
            _found = found;
        }
        ObjectProxy.Write(ctx, value, typeof(T), found.def);
    }

    public override bool TryRead(Context ctx, byte tag, T current, out T value)
    {
        value = null;
        if (tag != Types.OBJECT || Create == null) return false;
        var b = ctx.getBuffer();
        int start = b.Position;
        int code = AbstractProxy.readVarInt32(b, b.readByte());
        var def = code == 0 ? null : ctx.getTypeDef(code);
        if (def == null || def.Code < 0 || def.SType != typeof(T))
        {
            b.Position = start;
            return false;
        }
        var into = current ?? Create();
        value = (T)ObjectProxy.ReadFields(ctx, into, into.GetType(), def, code);
        return true;
    }
}
