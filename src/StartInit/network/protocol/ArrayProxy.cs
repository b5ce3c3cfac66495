using System.Collections;

namespace Network.Protocol;

/// <summary>
/// ARRAY: 0xD0, the element count, each element with its own tag. Decodes into the given array (replaced when its
/// length differs) or list (appended to), else into a new list of objects.
/// </summary>
public class ArrayProxy : AbstractProxy
{
    public override object getValue(Context ctx, object current, byte flag)
    {
        CheckKind(flag, Types.ARRAY, current?.GetType().ToString() ?? "");
        return Read(ctx, current, flag);
    }

    internal static object Read(Context ctx, object current, byte flag)
    {
        if (getFlagSignal(flag) != 0) throw BadSignal("", getFlagSignal(flag));
        var b = ctx.getBuffer();
        int count = ReadCount(ctx);
        if (count < 0 || count > b.Remaining) throw new EndOfStreamException();
        IList target = current as IList ?? new List<object>(Math.Min(count, 1024));
        Type elementType;
        var array = target as Array;
        if (array != null)
        {
            elementType = array.GetType().GetElementType();
            if (array.Length != count)
            {
                array = Array.CreateInstance(elementType, count);
                target = array;
            }
        }
        else
        {
            var args = target.GetType().IsGenericType ? target.GetType().GetGenericArguments() : null;
            elementType = args is { Length: > 0 } ? args[0] : typeof(object);
        }
        if (count == 0) return target;
        ctx.Enter();
        for (int i = 0; i < count; i++)
        {
            byte tag = b.readByte();
            object into = elementType.IsArray ? Array.CreateInstance(elementType.GetElementType(), 0) : null;
            object value = ctx.getValue(into, tag);
            try
            {
                if (array != null) array.SetValue(TypeHelp.Switch(value, elementType), i);
                else target.Add(TypeHelp.Switch(value, elementType));
            }
            catch (Exception e) when (e is not InvalidDataException)
            {
                if (array != null) Log.Error("value:{0} src:{1}", value?.GetType().Name, target.GetType().Name);
                Log.Exception(e);
            }
        }
        ctx.Leave();
        return target;
    }

    public override void setValue(Context ctx, object value) => Write(ctx, Types.ARRAY, (IList)value);

    internal static void Write(Context ctx, byte tag, IList list)
    {
        var b = ctx.getBuffer();
        b.writeByte(tag);
        int n = list.Count;
        putVarInt32(b, n);
        for (int i = 0; i < n; i++) ctx.setValue(list[i]);
    }
}
