using Engine;

namespace qon;

/// <summary>
/// Converts between a script object and a component's stored pair: the object's bytes (no flag in front) and
/// the list of engine objects they reference.
/// </summary>
public static class ComponentSerialize
{
    /// <summary>Writes <paramref name="obj"/> by its run-time type; take the bytes with GetBytes and the list from objs.</summary>
    public static ComponentStream WriteTo(object obj)
    {
        if (obj == null)
            throw new NullReferenceException();
        var stream = new ComponentStream(512, new List<EngineObject>());
        BinarySerializable.GetByInstance(obj).WriteTo(obj, stream);
        return stream;
    }

    /// <summary>Fills <paramref name="obj"/> in place from the pair; a null or empty array leaves it untouched.</summary>
    public static void MergeFrom(object obj, byte[] bytes, List<EngineObject> objs)
    {
        if (bytes == null)
            return;
        var stream = new ComponentStream(bytes, objs ?? new List<EngineObject>());
        stream.WritePos = bytes.Length;
        BinarySerializable.MergeFrom(obj, stream);
    }
}
