using System.Collections;
using System.Reflection;

namespace Network.Protocol;

/// <summary>
/// MAP: 0xC0, the entry count, then each key and element value. An empty map decodes as none. Keys and elements
/// are converted to the map's declared types through <see cref="TypeHelp.Switch"/>.
/// </summary>
public class MapProxy : AbstractProxy
{
    public override object getValue(Context ctx, object current, byte flag)
    {
        CheckKind(flag, Types.MAP, current?.GetType().ToString() ?? "");
        if (getFlagSignal(flag) != 0) throw BadSignal(current?.GetType().ToString() ?? "", getFlagSignal(flag));
        var b = ctx.getBuffer();
        int count = ReadCount(ctx);
        if (count <= 0) return null;
        if (count > b.Remaining / 2) throw new EndOfStreamException();
        object result = current ?? new Dictionary<object, object>();
        var args = result.GetType().IsGenericType ? result.GetType().GetGenericArguments() : null;
        Type keyType = args is { Length: 2 } ? args[0] : typeof(object);
        Type elmType = args is { Length: 2 } ? args[1] : typeof(object);
        if (result is not IDictionary map)
        {
            Log.Error("result == null");
            throw new InvalidDataException("map target " + result.GetType().Name + " is not a map");
        }
        ctx.Enter();
        for (int i = 0; i < count; i++)
        {
            object key = TypeHelp.Switch(ctx.getValue(null, b.readByte()), keyType);
            byte tag = b.readByte();
            object elm = TypeHelp.Switch(ctx.getValue(CreateInstance(elmType), tag), elmType);
            try
            {
                map.Add(key, elm);
            }
            catch (Exception e)
            {
                // Types only: keys and values may hold what the player must not find in a log file.
                Log.Error("keyType:{0} elmType:{1} {2}", keyType.FullName, elmType.Name, e.Message);
                throw;
            }
        }
        ctx.Leave();
        return result;
    }

    public override void setValue(Context ctx, object value)
    {
        var map = (IDictionary)value;
        var b = ctx.getBuffer();
        b.writeByte(Types.MAP);
        int n = map.Count;
        putVarInt32(b, n);
        if (n == 0) return;
        ctx.Enter();
        foreach (DictionaryEntry e in map)
        {
            ctx.setValue(e.Key);
            ctx.setValue(e.Value);
        }
        ctx.Leave();
    }

    /// <summary>A map view of a plain object: its public fields by name.</summary>
    public static void setDictionary(Context ctx, object value, ProtocolByteBuffer buffer, byte flag)
    {
        var fields = value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);
        buffer.writeByte(flag);
        putVarInt32(buffer, fields.Length);
        foreach (var f in fields)
        {
            ctx.setValue(f.Name);
            ctx.setValue(f.GetValue(value));
        }
    }
}
