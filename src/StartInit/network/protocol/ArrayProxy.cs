using System.Collections;

namespace Network.Protocol;

/// <summary>
/// ARRAY: 0xD0, the element count, each element with its own tag. Decodes into the given array (replaced when its
/// length differs) or list (appended to), else into a new list of objects. An element whose declared type is a
/// list or a map is read into a new one of that type; with no declared type, into the untyped forms.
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
        bool fresh = ElementNeedsTarget(elementType);
        ctx.Enter();
        for (int i = 0; i < count; i++)
        {
            byte tag = b.readByte();
            object value = ctx.getValue(ElementTarget(elementType, fresh), tag);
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

    /// <summary>Whether elements of the type are read into a new instance of it: lists and maps (not arrays).</summary>
    internal static bool ElementNeedsTarget(Type elementType)
        => !elementType.IsArray && (typeof(IList).IsAssignableFrom(elementType) || typeof(IDictionary).IsAssignableFrom(elementType));

    /// <summary>What one element is decoded into: an empty array for an array type, a new list or map, else none.</summary>
    internal static object ElementTarget(Type elementType, bool fresh)
    {
        if (elementType.IsArray) return Array.CreateInstance(elementType.GetElementType(), 0);
        return fresh ? CreateInstance(elementType) : null;
    }

    public override void setValue(Context ctx, object value) => Write(ctx, Types.ARRAY, (IList)value);

    // Nesting counts as the reader counts it: a list with elements is one level.
    internal static void Write(Context ctx, byte tag, IList list)
    {
        var b = ctx.getBuffer();
        b.writeByte(tag);
        int n = list.Count;
        putVarInt32(b, n);
        if (n == 0) return;
        ctx.Enter();
        for (int i = 0; i < n; i++) ctx.setValue(list[i]);
        ctx.Leave();
    }
}
