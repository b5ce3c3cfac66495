using Engine;
using qon.IL;

namespace qon;

/// <summary>
/// The stored state of one script object on its host component: the script type's full name, its fields as
/// bytes and the engine objects they reference (written by the content tool). The script object itself is made
/// when the component is restored, or on the first <see cref="GetRefType"/>.
/// </summary>
[Serializable]
public class CustomizeData
{
    /// <summary>Full name of the script type; empty for none.</summary>
    public string typeName = "";

    /// <summary>The engine objects referenced from <see cref="bytes"/>.</summary>
    public List<EngineObject> objs = new();

    /// <summary>The script object's stored fields.</summary>
    public byte[] bytes;

    [NonSerialized] RefType refType_;

    public string TypeName => typeName;

    /// <summary>
    /// Creates the script object (or, for the same type name, fills the one made before again) from the stored
    /// data and hands it the host <paramref name="self"/> through its property "hostObj" when it has one. A name
    /// that is not a game type (of a game-logic module, or registered) leaves a handle without instance (logged).
    /// </summary>
    public void OnAfterDeserialize(object self)
    {
        if (string.IsNullOrEmpty(typeName))
        {
            refType_ = null;
            return;
        }
        if (refType_ == null || refType_.Instance == null || refType_.FullName != typeName)
        {
            // Scene data names the type: only a game type is created.
            refType_ = Help.TryGetGameType(typeName, out var type) ? new RefType(type) : new RefType(false, null);
        }
        if (refType_.Instance == null)
            return;
        ComponentSerialize.MergeFrom(refType_.Instance, bytes, objs);
        refType_.TrySetProperty("hostObj", self);
    }

    /// <summary>The handle on the script object, made on demand; null for an empty type name.</summary>
    public RefType GetRefType(object self)
    {
        if (refType_ == null && !string.IsNullOrEmpty(typeName))
            OnAfterDeserialize(self);
        return refType_;
    }
}
