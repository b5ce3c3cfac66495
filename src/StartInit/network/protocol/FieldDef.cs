using System.Linq.Expressions;
using System.Reflection;

namespace Network.Protocol;

/// <summary>One field of a type definition: its position in the record and its name, bound to a public field once.</summary>
public class FieldDef
{
    sealed class Access
    {
        public FieldInfo info;
        public Func<object, object> get;
        public Action<object, object> set;
    }

    int code;
    string name;
    volatile Access _access;
    volatile bool isInit;

    public FieldDef(int code, string name)
    {
        this.code = code;
        this.name = name;
    }

    public static FieldDef valueOf(int code, string name) => new FieldDef(code, name);

    public int Code => code;
    public string Name => name;
    public FieldInfo FieldInfo => _access?.info;

    /// <summary>Binds the public instance field of that name on the first call; later calls keep the first binding.</summary>
    public void Init(Type type, object current)
    {
        if (isInit) return;
        var info = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        _access = info == null ? null : Compile(info);
        isInit = true;
    }

    /// <summary>The bound field's value on the object.</summary>
    public object GetValue(object target) => _access.get(target);

    /// <summary>Stores a value in the bound field; a value of another type fails as a cast error.</summary>
    public void SetValue(object target, object value) => _access.set(target, value);

    // Compiled accessors: the codec reads and writes every field of every message through them.
    static Access Compile(FieldInfo info)
    {
        var a = new Access { info = info };
        try
        {
            var target = Expression.Parameter(typeof(object));
            var value = Expression.Parameter(typeof(object));
            var field = Expression.Field(Expression.Convert(target, info.DeclaringType), info);
            a.get = Expression.Lambda<Func<object, object>>(Expression.Convert(field, typeof(object)), target).Compile();
            a.set = info.IsInitOnly
                ? info.SetValue
                : Expression.Lambda<Action<object, object>>(Expression.Assign(field, Expression.Convert(value, info.FieldType)), target, value).Compile();
        }
        catch (Exception)
        {
            a.get = info.GetValue;
            a.set = info.SetValue;
        }
        return a;
    }
}
