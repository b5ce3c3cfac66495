using System.Collections;
using System.Reflection;
using Engine;

namespace qon.IL;

public static partial class Help
{
    /// <summary>The fields the serializer stores for a type, in stored order (cached).</summary>
    public static List<FieldInfo> GetSerializeField(Type type) => GetOrCreate(type).GetSerializeField();

    /// <summary>The stored fields of the object's run-time type.</summary>
    public static List<FieldInfo> GetSerializeField(object obj) => GetSerializeField(obj.GetType());

    /// <summary>
    /// Appends the stored fields of a type: its instance fields, the type's own first, then each base type's
    /// (private ones included), without callbacks, without non-public fields that lack
    /// <see cref="SerializeFieldAttribute"/>, and only of storable types. A base field hidden by a derived field
    /// of the same name is listed too (the serializer stores it under a qualified name).
    /// </summary>
    public static void GetSerializeField(Type type, List<FieldInfo> list,
        BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
    {
        if (type.IsArray)
            return;
        var fields = new List<FieldInfo>();
        GetFieldsByType(type, fields);
        foreach (var field in fields)
        {
            if (field.IsStatic || field.IsLiteral)
                continue;
            var ft = field.FieldType;
            if (ft.BaseType == typeof(MulticastDelegate) || ft.BaseType == typeof(Delegate))
                continue;
            if (!field.IsPublic && !field.IsDefined(typeof(SerializeFieldAttribute), false))
                continue;
            if (ft == typeof(RefType))
            {
                var attr = field.GetCustomAttribute<ILSerializable>(false);
                if (attr != null && !TryGetTypeByFullName(attr.typeName, out _))
                {
                    L.LogErrorFormat("class:{0} field:{1} {2}不存在此类型!", field.DeclaringType?.Name, field.Name, attr.typeName);
                    continue;
                }
                list.Add(field);
                continue;
            }
            if (IsSerializableType(field))
                list.Add(field);
        }
    }

    // The instance fields of the type and of every base type (each level's own, so private base fields count).
    static void GetFieldsByType(Type type, List<FieldInfo> list)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
    }

    static bool IsSerializableType(FieldInfo field) => IsSerializableType(field.FieldType, field);

    static bool IsSerializableType(Type type, FieldInfo field)
    {
        if (BaseTypes.Contains(type) || type.IsEnum || typeof(EngineObject).IsAssignableFrom(type) || IsEngineVector(type))
            return true;
        if (type.IsArray)
            return type.GetArrayRank() == 1 && IsSerializableType(type.GetElementType(), field);
        if (isListType(type))
            return IsSerializableType(type.GetGenericArguments()[0], field);
        if (isDictionaryType(type))
        {
            var args = type.GetGenericArguments();
            return args.Length == 2 && IsSerializableType(args[0], field) && IsSerializableType(args[1], field);
        }
        if (type.IsInterface || type.IsAbstract)
            return type.IsDefined(typeof(SmartAttribute), false);
        return type.IsDefined(typeof(SerializableAttribute), false);
    }

    static bool IsEngineVector(Type type) =>
        type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)
        || type == typeof(Vector2Int) || type == typeof(Vector3Int);

    /// <summary>True when <paramref name="baseType"/> is a proper base type of <paramref name="src"/>.</summary>
    public static bool isType(Type src, Type baseType) => src != null && baseType != null && src.IsSubclassOf(baseType);

    /// <summary>A generic type implementing the non-generic list interface.</summary>
    public static bool isListType(Type type) => type.IsGenericType && typeof(IList).IsAssignableFrom(type);

    /// <summary>A generic type implementing the non-generic dictionary interface.</summary>
    public static bool isDictionaryType(Type type) => type.IsGenericType && typeof(IDictionary).IsAssignableFrom(type);

    public static bool isListType(FieldInfo field, Type elementType) =>
        isListType(field.FieldType) && field.FieldType.GetGenericArguments()[0] == elementType;

    public static bool isArrayType(FieldInfo field, Type elementType) =>
        field.FieldType.IsArray && field.FieldType.GetElementType() == elementType;

    static bool IsArrayOrList(Type type) => type.IsArray || typeof(IList).IsAssignableFrom(type);

    public static Type GetElementByList(FieldInfo field) => GetElementByList(field.FieldType);

    public static Type GetElementByList(Type type) => type.GetGenericArguments()[0];

    public static void GetDictionaryKVType(Type type, FieldInfo field, out Type keyType, out Type valueType)
    {
        var args = type.GetGenericArguments();
        keyType = args[0];
        valueType = args[1];
    }
}
