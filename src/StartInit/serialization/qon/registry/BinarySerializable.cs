using System.Reflection;
using Engine;
using qon.IL;

namespace qon;

/// <summary>
/// The binary serializer's registry and entry points: picks one <see cref="ITypeSerialize"/> per type (cached
/// under the type's full name) and per <see cref="RefType"/> field with <see cref="ILSerializable"/>. No flag is
/// written in front of a top-level value. Only the <c>MergeFrom</c> forms catch failures; writes fail to the
/// caller. Main thread only.
/// </summary>
public static partial class BinarySerializable
{
    static readonly Dictionary<string, ITypeSerialize> AllTypes = new(StringComparer.Ordinal);
    static ITypeSerialize engineObjectSerialize;
    static ITypeSerialize objectSerialize;
    static readonly Dictionary<FieldInfo, ITypeSerialize> RefTypes = new();

    static BinarySerializable()
    {
        // A game-logic module loaded again brings new types under the old names: their serializers are made anew.
        Help.TypeReplaced += name => AllTypes.Remove(name);
        Init();
    }

    /// <summary>Makes the shared serializers and registers the sixteen primitive ones.</summary>
    public static void Init()
    {
        engineObjectSerialize = new EngineObjectSerialize();
        objectSerialize = new ObjectSerialize();
        Reg<int>((byte)TypeFlags.intType, (v, s) => s.WriteVarInt32(v), s => s.ReadVarInt32(), nameof(WRStream.WriteVarInt32), nameof(WRStream.ReadVarInt32));
        Reg<uint>((byte)TypeFlags.uintType, (v, s) => s.WriteVarUInt32(v), s => s.ReadVarUInt32(), nameof(WRStream.WriteVarUInt32), nameof(WRStream.ReadVarUInt32));
        Reg<sbyte>((byte)TypeFlags.sbyteType, (v, s) => s.WriteSByte(v), s => s.ReadSByte(), nameof(WRStream.WriteSByte), nameof(WRStream.ReadSByte));
        Reg<byte>((byte)TypeFlags.byteType, (v, s) => s.WriteByte(v), s => s.ReadByte(), nameof(WRStream.WriteByte), nameof(WRStream.ReadByte));
        Reg<char>((byte)TypeFlags.charType, (v, s) => s.WriteChar(v), s => s.ReadChar(), nameof(WRStream.WriteChar), nameof(WRStream.ReadChar));
        Reg<long>((byte)TypeFlags.longType, (v, s) => s.WriteVarInt64(v), s => s.ReadVarInt64(), nameof(WRStream.WriteVarInt64), nameof(WRStream.ReadVarInt64));
        Reg<ulong>((byte)TypeFlags.ulongType, (v, s) => s.WriteVarUInt64(v), s => s.ReadVarUInt64(), nameof(WRStream.WriteVarUInt64), nameof(WRStream.ReadVarUInt64));
        Reg<short>((byte)TypeFlags.shortType, (v, s) => s.WriteShort(v), s => s.ReadShort(), nameof(WRStream.WriteShort), nameof(WRStream.ReadShort));
        Reg<ushort>((byte)TypeFlags.ushortType, (v, s) => s.WriteUShort(v), s => s.ReadUShort(), nameof(WRStream.WriteUShort), nameof(WRStream.ReadUShort));
        Reg<float>((byte)TypeFlags.floatType, (v, s) => s.WriteFloat(v), s => s.ReadFloat(), nameof(WRStream.WriteFloat), nameof(WRStream.ReadFloat));
        Reg<double>((byte)TypeFlags.doubleType, (v, s) => s.WriteDouble(v), s => s.ReadDouble(), nameof(WRStream.WriteDouble), nameof(WRStream.ReadDouble));
        Reg<DateTime>((byte)TypeFlags.DateTimeType, (v, s) => s.WriteLong(v.Ticks), s => ReadDateTime(s));
        Reg<string>((byte)TypeFlags.stringType, (v, s) => s.WriteString(v), s => s.ReadString(), nameof(WRStream.WriteString), nameof(WRStream.ReadString));
        Reg<bool>((byte)TypeFlags.boolType, (v, s) => s.WriteByte(v ? (byte)1 : (byte)0), s => s.ReadByte() != 0, nameof(WRStream.WriteBool), nameof(WRStream.ReadBool));
        Reg<Vector2Int>((byte)TypeFlags.vector2Int, (v, s) => { s.WriteInt32(v.x); s.WriteInt32(v.y); },
            s => new Vector2Int(s.ReadInt32(), s.ReadInt32()));
        Reg<Vector3Int>((byte)TypeFlags.vector3Int, (v, s) => { s.WriteInt32(v.x); s.WriteInt32(v.y); s.WriteInt32(v.z); },
            s => new Vector3Int(s.ReadInt32(), s.ReadInt32(), s.ReadInt32()));
    }

    /// <summary>Adds a primitive serializer under T's full name (a name registered twice is an error).</summary>
    public static void Reg<T>(byte typeFlag, Action<T, IStream> writeTo, Func<IStream, T> mergeFrom)
        => AllTypes.Add(typeof(T).FullName, new Serialize<T>(typeFlag, writeTo, mergeFrom));

    // A built-in one, whose two delegates do what the two stream methods named do.
    static void Reg<T>(byte typeFlag, Action<T, IStream> writeTo, Func<IStream, T> mergeFrom, string write, string read)
        => AllTypes.Add(typeof(T).FullName, new Serialize<T>(typeFlag, writeTo, mergeFrom, write, read));

    /// <summary>Forgets every serializer chosen so far and registers the primitives again.</summary>
    public static void Release()
    {
        engineObjectSerialize = null;
        RefTypes.Clear();
        AllTypes.Clear();
        Init();
    }

    static DateTime ReadDateTime(IStream s)
    {
        long ticks = s.ReadLong();
        if ((ulong)ticks > (ulong)DateTime.MaxValue.Ticks)
            throw new InvalidDataException("date-time ticks out of range: " + ticks);
        return new DateTime(ticks);
    }

    /// <summary>The serializer of a type (chosen once, see the rules of the registry).</summary>
    public static ITypeSerialize GetByType(Type type)
    {
        string name = type.FullName;
        if (name != null && AllTypes.TryGetValue(name, out var found))
            return found;
        // The engine's base class itself counts too: a field declared as it holds a reference, not fields.
        if (type == typeof(EngineObject) || Help.isType(type, typeof(EngineObject)))
            return Add(name, engineObjectSerialize);
        if (type == typeof(object))
            return objectSerialize;
        ITypeSerialize made;
        if (type.IsEnum)
            made = type.IsDefined(typeof(EnumString), false) ? new EnumStringTypeSerialize(type) : new EnumTypeSerialize(type);
        else if (type.IsArray)
            made = new ArrayAnyType(type);
        else if (Help.isListType(type))
            made = new ListAnyType(type);
        else if (Help.isDictionaryType(type))
            made = new DictionaryType(type);
        else if (type.IsDefined(typeof(SmartAttribute), false))
            made = new SmartSerializer(type, new AnyTypeSerialize(type, Help.GetSerializeField(type)));
        else if (type.IsDefined(typeof(HostAgent), false))
            made = new HostAgentSerialize(type);
        else
            made = new AnyTypeSerialize(type, Help.GetSerializeField(type));
        return Add(name, made);
    }

    static ITypeSerialize Add(string name, ITypeSerialize serialize)
    {
        if (name != null)
            AllTypes[name] = serialize;
        return serialize;
    }

    /// <summary>The serializer of the object's run-time type (null is an error).</summary>
    public static ITypeSerialize GetByInstance(object obj)
    {
        if (obj == null)
            throw new NullReferenceException();
        return GetByType(Help.GetInstanceType(obj));
    }

    /// <summary>The serializer of a field: its declared type's, except for <see cref="RefType"/> fields.</summary>
    public static ITypeSerialize GetByFieldInfo(FieldInfo fieldInfo)
    {
        if (fieldInfo.FieldType != typeof(RefType))
            return GetByType(fieldInfo.FieldType);
        if (RefTypes.TryGetValue(fieldInfo, out var found))
            return found;
        var attr = fieldInfo.GetCustomAttribute<ILSerializable>(false);
        if (attr == null)
            return AnyRefTypeSerialize.instance;
        var made = new RefTypeSerialize(Help.GetTypeByFullName(attr.typeName));
        RefTypes[fieldInfo] = made;
        return made;
    }

    /// <summary>True when either side is null; false for different run-time types; else the serializer's comparison.</summary>
    public static bool IsEquip(object x, object y)
    {
        if (x == null || y == null)
            return true;
        var t = x.GetType();
        if (t != y.GetType())
            return false;
        return GetByType(t).IsEquals(x, y);
    }
}
