using qon.IL;

namespace qon;

/// <summary>
/// A handle on one object (or, without instance, on a type for static access) that reads and writes fields and
/// properties and calls methods by name. Misses and failures are logged through <see cref="L"/> and answer null;
/// nothing is thrown to the caller, except by the constructors that create an instance (a failing constructor).
/// </summary>
public partial class RefType
{
    object instance;
    string fullType;
    Type type;

    /// <summary>Static access to a type (the flag is not used).</summary>
    public RefType(bool isStatic, Type type)
    {
        this.type = type;
        fullType = type?.FullName;
    }

    /// <summary>Finds the type by full name and creates an instance with its parameterless constructor.</summary>
    public RefType(string fullType) : this(fullType, null)
    {
    }

    /// <summary>Finds the type by full name and creates an instance, passing <paramref name="param"/> when it takes it.</summary>
    public RefType(string fullType, object param)
    {
        this.fullType = fullType;
        type = Help.GetTypeByFullName(fullType);
        if (type != null)
            instance = Help.CreateInstaince(type, param);
    }

    public RefType(Type type) : this(type, null)
    {
    }

    public RefType(Type type, object param)
    {
        this.type = type;
        fullType = type.FullName;
        instance = Help.CreateInstaince(type, param);
    }

    /// <summary>Wraps an existing object (null is an error).</summary>
    public RefType(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        this.instance = instance;
        type = instance.GetType();
        fullType = type.FullName;
    }

    public object Instance => instance;

    public Type Type => type;

    public string FullName => fullType;

    /// <summary>Replaces the held object; the type and name stay.</summary>
    public void SetInstance(object obj) => instance = obj;
}
