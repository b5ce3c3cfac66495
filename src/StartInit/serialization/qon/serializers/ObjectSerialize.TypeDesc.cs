/*
 * Converts between a runtime type and a small tree of codes that can be stored in a stream. Get
 * builds the tree from a type and Write emits it parent first; Reader rebuilds it in the same
 * order, and GetCurrentType turns it back into a type. The two static tables must stay inverse to
 * each other, and Write and Reader must agree on what follows each code.
 */
using qon.IL;

namespace qon;

public partial class ObjectSerialize
{
    /// <summary>
    /// A compact type description: a code byte (0 a named type, 1 an array, 2 the generic list, 3 the generic
    /// dictionary, 100 to 110 object and the integer, char and text types) and what the code needs.
    /// </summary>
    public class TypeDesc
    {
        /// <summary>Deepest nesting of element descriptions read from data.</summary>
        public const int MaxDepth = 16;

        public byte flag;
        /// <summary>
        /// Set for code 0 only.
        /// </summary>
        public string name;
        /// <summary>
        /// The element of an array or list, or the key of a dictionary; null for the other codes.
        /// </summary>
        public TypeDesc element1;
        /// <summary>
        /// The value type of a dictionary, set for code 3 only.
        /// </summary>
        public TypeDesc element2;

        static readonly Dictionary<Type, byte> baseType2Flag = new();
        static readonly Dictionary<byte, Type> flag2BaseType = new();

        /// <summary>
        /// These numbers are written to streams, so changing one makes data already stored read
        /// back as another type.
        /// </summary>
        static TypeDesc()
        {
            Add(typeof(object), 100);
            Add(typeof(char), 101);
            Add(typeof(byte), 102);
            Add(typeof(sbyte), 103);
            Add(typeof(short), 104);
            Add(typeof(ushort), 105);
            Add(typeof(int), 106);
            Add(typeof(uint), 107);
            Add(typeof(long), 108);
            Add(typeof(ulong), 109);
            Add(typeof(string), 110);
        }

        static void Add(Type type, byte flag)
        {
            // Dictionary.Add throws on a repeated type or code, so a clash fails the static
            // constructor instead of silently replacing an entry.
            baseType2Flag.Add(type, flag);
            flag2BaseType.Add(flag, type);
        }

        public static TypeDesc Get(Type type)
        {
            // Types in the table need no name or element. Dictionary<string, List<int>> becomes
            // the codes 3, 110, 2, 106, with the key before the value.
            if (baseType2Flag.TryGetValue(type, out byte code))
                return new TypeDesc { flag = code };
            if (type.IsArray)
                return new TypeDesc { flag = 1, element1 = Get(type.GetElementType()) };
            if (Help.isListType(type))
                return new TypeDesc { flag = 2, element1 = Get(type.GetGenericArguments()[0]) };
            if (Help.isDictionaryType(type))
            {
                Help.GetDictionaryKVType(type, null, out var k, out var v);
                return new TypeDesc { flag = 3, element1 = Get(k), element2 = Get(v) };
            }
            return new TypeDesc { flag = 0, name = type.FullName };
        }

        public void Write(IStream ms)
        {
            ms.WriteByte(flag);
            // Codes from 100 up have no case because the code byte alone describes them.
            switch (flag)
            {
                case 0:
                    ms.WriteString(name);
                    break;
                case 1:
                case 2:
                    element1.Write(ms);
                    break;
                case 3:
                    element1.Write(ms);
                    element2.Write(ms);
                    break;
            }
        }

        public void Reader(IStream ms) => Reader(ms, 0);

        void Reader(IStream ms, int depth)
        {
            // Checked before anything is read, so nested data cannot recurse without bound. The
            // outermost description has depth 0; depth 16 is still read and 17 throws.
            if (depth > MaxDepth)
                throw new InvalidDataException("type description nested deeper than " + MaxDepth);
            flag = ms.ReadByte();
            switch (flag)
            {
                case 0:
                    name = ms.ReadString();
                    break;
                case 1:
                case 2:
                    element1 = new TypeDesc();
                    element1.Reader(ms, depth + 1);
                    break;
                case 3:
                    element1 = new TypeDesc();
                    element1.Reader(ms, depth + 1);
                    element2 = new TypeDesc();
                    element2.Reader(ms, depth + 1);
                    break;
            }
        }

        /// <summary>The described type; null (logged) for a name that is not a game type or plain value.</summary>
        public Type GetCurrentType()
        {
            switch (flag)
            {
                case 0:
                    return Help.TryGetDataType(name, typeof(object), out var t) ? t : null;
                case 1:
                    // An element that cannot be resolved gives null, which passes up through each
                    // enclosing array, list or dictionary.
                    return element1.GetCurrentType()?.MakeArrayType();
                case 2:
                {
                    var e = element1.GetCurrentType();
                    return e == null ? null : typeof(List<>).MakeGenericType(e);
                }
                case 3:
                {
                    var k = element1.GetCurrentType();
                    var v = element2.GetCurrentType();
                    return k == null || v == null ? null : typeof(Dictionary<,>).MakeGenericType(k, v);
                }
                default:
                    // The indexer throws KeyNotFoundException for a code outside the table, where
                    // an unresolved name gives null.
                    return flag2BaseType[flag];
            }
        }
    }
}
