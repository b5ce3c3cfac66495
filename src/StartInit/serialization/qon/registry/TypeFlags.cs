namespace qon;

/// <summary>The one-byte tag of a value's encoding, carried in front of each field record.</summary>
public enum TypeFlags : byte
{
    classType = 0,
    intType = 1,
    uintType = 2,
    sbyteType = 3,
    byteType = 4,
    charType = 5,
    longType = 6,
    ulongType = 7,
    shortType = 8,
    ushortType = 9,
    floatType = 10,
    doubleType = 11,
    DateTimeType = 12,
    stringType = 13,
    boolType = 14,
    enumType = 15,
    enumStringType = 16,
    vector2Int = 17,
    vector3Int = 18,
    engineObjectType = 20,
    hostAgentType = 21,
    arrayType = 100,
    dicType = 101,
    smartType = 200,
    anyRefType = 201,
    objectType = 202,
}
