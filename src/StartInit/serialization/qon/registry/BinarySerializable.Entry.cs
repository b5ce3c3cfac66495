using Engine;

namespace qon;

public static partial class BinarySerializable
{
    // The stream WriteTo(obj) writes into before the bytes are copied out; taken while in use.
    [ThreadStatic] static WRStream t_scratch;
    const int ScratchKept = 1 << 20;

    /// <summary>
    /// Writes <paramref name="obj"/> by its run-time type into a new stream that holds exactly the bytes written
    /// (the writing itself goes through a buffer kept by the thread, so a large graph does not grow a new buffer
    /// step by step: SerializerBench).
    /// </summary>
    public static WRStream WriteTo(object obj)
    {
        var serialize = GetByInstance(obj);
        var scratch = t_scratch ?? new WRStream(512);
        t_scratch = null;
        try
        {
            scratch.ReadPos = 0;
            scratch.WritePos = 0;
            serialize.WriteTo(obj, scratch);
            var bytes = GC.AllocateUninitializedArray<byte>(scratch.WritePos);
            System.Buffer.BlockCopy(scratch.Buffer, 0, bytes, 0, bytes.Length);
            return new WRStream(bytes) { WritePos = bytes.Length };
        }
        finally
        {
            if (scratch.size <= ScratchKept)
                t_scratch = scratch;
        }
    }

    public static IStream WriteTo(object obj, IStream stream)
    {
        GetByInstance(obj).WriteTo(obj, stream);
        return stream;
    }

    /// <summary>Writes <paramref name="obj"/> as <paramref name="type"/> (not its run-time type).</summary>
    public static IStream WriteTo(Type type, object obj, IStream stream)
    {
        GetByType(type).WriteTo(obj, stream);
        return stream;
    }

    /// <summary>
    /// Reads a value of <paramref name="type"/> into <paramref name="obj"/> and answers it (the serializer may
    /// replace it). A failure is logged; what was filled before it is answered.
    /// </summary>
    public static object MergeFrom(Type type, object obj, IStream stream)
    {
        if (stream == null || stream.ReadSize == 0)
            return obj;
        object local = obj;
        try
        {
            GetByType(type).MergeFrom(ref local, stream);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        return local;
    }

    /// <summary>Fills <paramref name="obj"/> in place by its run-time type. A failure goes to the engine's console.</summary>
    public static void MergeFrom(object obj, IStream stream)
    {
        if (stream == null || stream.ReadSize == 0 || obj == null)
            return;
        object local = obj;
        try
        {
            GetByInstance(obj).MergeFrom(ref local, stream);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    /// <summary>As <see cref="MergeFrom(object, IStream)"/>, answering the (possibly replaced) value.</summary>
    public static T MergeFrom<T>(T obj, IStream stream)
    {
        if (stream == null || stream.ReadSize == 0 || obj == null)
            return obj;
        object local = obj;
        try
        {
            GetByInstance(obj).MergeFrom(ref local, stream);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        return (T)local;
    }
}
