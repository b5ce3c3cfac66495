using Engine;

namespace qon;

/// <summary>A reference to an engine object, written through the stream's engine-object operations.</summary>
public class EngineObjectSerialize : ITypeSerialize
{
    public byte typeFlag => (byte)TypeFlags.engineObjectType;

    public void WriteTo(object value, IStream ms) => ms.WriteEngineObject((EngineObject)value);

    public void MergeFrom(ref object value, IStream ms) => value = ms.ReadEngineObject();

    public bool IsEquals(object x, object y) => (EngineObject)x == (EngineObject)y;

    /// <summary>The engine object when it is alive and of <paramref name="type"/> (or a subtype); else null.</summary>
    public static object To(object src, Type type)
    {
        if (src is not EngineObject eo || !EngineObject.IsAlive(eo))
            return null;
        return type.IsInstanceOfType(src) ? src : null;
    }
}
