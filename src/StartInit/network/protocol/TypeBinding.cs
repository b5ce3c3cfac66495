using System.Collections;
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

    public Type Type { get; }

    /// <summary>Whether an object can be read into an instance of the class (texts, arrays, lists and maps cannot).</summary>
    public bool Fits { get; }

    public FieldAccess[] Fields { get; }
}
