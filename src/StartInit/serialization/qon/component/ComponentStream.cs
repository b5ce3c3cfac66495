using Engine;

namespace qon;

/// <summary>
/// A stream whose engine-object references are indexes into an object list kept beside the bytes: 0 for null,
/// k for element k - 1. The list is the caller's, not copied.
/// </summary>
public class ComponentStream : WRStream
{
    public readonly List<EngineObject> objs;

    public ComponentStream(int size, List<EngineObject> objs) : base(size)
    {
        this.objs = objs;
    }

    public ComponentStream(byte[] bytes, List<EngineObject> objs) : base(bytes)
    {
        this.objs = objs;
    }

    /// <summary>The index <see cref="WriteEngineObject"/> writes for <paramref name="o"/>, appending it when new.</summary>
    public int Add(EngineObject o)
    {
        if (!EngineObject.IsAlive(o))
            return 0;
        for (int i = 0; i < objs.Count; i++)
        {
            if (objs[i] == o)
                return i + 1;
        }
        objs.Add(o);
        return objs.Count;
    }

    public override void WriteEngineObject(EngineObject obj) => WriteVarInt32(Add(obj));

    /// <summary>An index beyond the list (or negative) fails for the value being read.</summary>
    public override EngineObject ReadEngineObject()
    {
        int k = ReadVarInt32();
        if (k == 0)
            return null;
        if (objs == null || k < 0 || k > objs.Count)
            throw new ArgumentOutOfRangeException(nameof(k), k, "object index beyond the object list");
        return objs[k - 1];
    }
}
