using System.Collections;

namespace Network.Protocol;

/// <summary>
/// A <see cref="Dictionary{K, V}"/>: MAP with keys and elements through their types' codecs; read into the map
/// it is given (a new one when none), an empty map as none.
/// </summary>
internal sealed class MapCodec<K, V> : ValueCodec<Dictionary<K, V>>
{
    readonly ValueCodec<K> Keys = ValueCodec<K>.Instance;
    readonly ValueCodec<V> Elements = ValueCodec<V>.Instance;

    public MapCodec() : base(true) { }

    public override void Write(Context ctx, Dictionary<K, V> map)
    {
        if (map == null || map.GetType() != typeof(Dictionary<K, V>))
        {
            ctx.setValue(map);
            return;
        }
        var b = ctx.getBuffer();
        b.writeByte(Types.MAP);
        int n = map.Count;
        AbstractProxy.putVarInt32(b, n);
        if (n == 0) return;
        ctx.Enter();
        foreach (var e in map)
        {
            Keys.Write(ctx, e.Key);
            Elements.Write(ctx, e.Value);
        }
        ctx.Leave();
    }

    public override bool TryRead(Context ctx, byte tag, Dictionary<K, V> current, out Dictionary<K, V> value)
    {
        value = null;
        if (tag != Types.MAP) return false;
        if (current != null && current.GetType() != typeof(Dictionary<K, V>)) return false;
        var b = ctx.getBuffer();
        int count = AbstractProxy.readVarInt32(b, b.readByte());
        if (count <= 0) return true;
        if (count > b.Remaining / 2) throw new EndOfStreamException();
        var map = current ?? new Dictionary<K, V>(count);
        ctx.Enter();
        for (int i = 0; i < count; i++)
        {
            byte t = b.readByte();
            object keyAny = null;
            bool typedKey = Keys.TryRead(ctx, t, default, out K key);
            if (!typedKey) keyAny = TypeHelp.Switch(ctx.getValue(null, t), typeof(K));
            t = b.readByte();
            object elmAny = null;
            bool typedElm = Elements.TryRead(ctx, t, default, out V elm);
            if (!typedElm) elmAny = TypeHelp.Switch(ctx.getValue(AbstractProxy.CreateInstance(typeof(V)), t), typeof(V));
            try
            {
                if (typedKey && typedElm) map.Add(key, elm);
                else ((IDictionary)map).Add(typedKey ? key : keyAny, typedElm ? elm : elmAny);
            }
            catch (Exception e)
            {
                // Types only: keys and values may hold what the player must not find in a log file.
                Log.Error("keyType:{0} elmType:{1} {2}", typeof(K).FullName, typeof(V).Name, e.Message);
                throw;
            }
        }
        ctx.Leave();
        value = map;
        return true;
    }
}
