/*
 * Encodes and decodes lists whose runtime type is exactly List<U>, leaving null and subclasses to
 * the context's general path when writing. Reading offers each element's tag to the element codec
 * first, then to the context's reader, converting a result of another type. TryRead returns false
 * only before consuming a byte, so its caller can still decode the same tag another way.
 */
using System.Collections;

namespace Network.Protocol;

/// <summary>
/// A <see cref="List{U}"/>: written as COLLECTION; read from COLLECTION or ARRAY, appending to the list it is
/// given (a new one when none), each element through the element type's codec.
/// </summary>
internal sealed class ListCodec<U> : ValueCodec<List<U>>
{
    readonly ValueCodec<U> Elements = ValueCodec<U>.Instance;
    static readonly bool FreshElement = ArrayProxy.ElementNeedsTarget(typeof(U));

    public ListCodec() : base(true) { }

    public override void Write(Context ctx, List<U> list)
    {
        if (list == null || list.GetType() != typeof(List<U>))
        {
            ctx.setValue(list);
            return;
        }
        var b = ctx.getBuffer();
        b.writeByte(Types.COLLECTION);
        int n = list.Count;
        AbstractProxy.putVarInt32(b, n);
        if (n == 0) return;
        ctx.Enter();
        for (int i = 0; i < n; i++) Elements.Write(ctx, list[i]);
        ctx.Leave();
    }

    public override bool TryRead(Context ctx, byte tag, List<U> current, out List<U> value)
    {
        value = null;
        if (tag != Types.COLLECTION && tag != Types.ARRAY) return false;
        if (current != null && current.GetType() != typeof(List<U>)) return false;
        var b = ctx.getBuffer();
        int count = AbstractProxy.readVarInt32(b, b.readByte());
        // Each element needs at least its tag byte, so a count of 5 with 3 bytes left fails here,
        // before the list is allocated or grown.
        if (count < 0 || count > b.Remaining) throw new EndOfStreamException();
        var list = current ?? new List<U>(count);
        value = list;
        if (count == 0) return true;
        list.EnsureCapacity(list.Count + count);
        ctx.Enter();
        for (int i = 0; i < count; i++)
        {
            byte t = b.readByte();
            if (Elements.TryRead(ctx, t, default, out U e))
            {
                list.Add(e);
                continue;
            }
            object into = ArrayProxy.ElementTarget(typeof(U), FreshElement);
            object v = ctx.getValue(into, t);
            // A null goes in directly only where U admits null; for an int element it takes the
            // conversion below.
            if (v == null ? default(U) == null : v.GetType() == typeof(U))
            {
                list.Add((U)v);
                continue;
            }
            try
            {
                ((IList)list).Add(TypeHelp.Switch(v, typeof(U)));
            }
            catch (Exception x) when (x is not InvalidDataException)
            {
                // The element's bytes are already consumed, so skipping it keeps the next tag
                // aligned but leaves the list shorter than count.
                Log.Exception(x);
            }
        }
        ctx.Leave();
        return true;
    }
}
