/*
 * Declares the data types the serializer tests store and read back; apart from field initializers
 * and one property they hold no logic. The V1 and V2 pairs differ by added, dropped or retyped
 * fields, and the rest cover inheritance, interfaces, structs, object references, enums and nested
 * containers. Initial values such as "kept" and "default" let a test tell a field that was never
 * assigned from one that was read, so changing an initializer can change what a test proves.
 */
using Engine;
using qon;

namespace StartInit.Tests.Serialization.Types;

// Types the serializer tests store; pairs named V1 and V2 are one type before and after a change.

[Serializable] public class OneInt { public int a; }
[Serializable] public class IntList { public List<int> v; }
[Serializable] public class Empty { }
[Serializable] public class Flags { public int i; public bool b; public DateTime d; }

[Serializable] public class RecordV1 { public int id; public string name; public int removed; public float ratio; }
/// <summary>
/// Against RecordV1, removed is gone, added is new, and ratio keeps its name but turns from float
/// to string.
/// </summary>
[Serializable] public class RecordV2 { public int id; public string added = "default"; public string name; public string ratio = "kept"; }

[Serializable] public class ListsV1 { public List<RecordV1> items; public int[] numbers; public Dictionary<string, RecordV1> byName; }
/// <summary>
/// The record change sits one level down here, inside list elements and dictionary values, while
/// numbers changes its own element type.
/// </summary>
[Serializable] public class ListsV2 { public List<RecordV2> items; public string[] numbers = { "kept" }; public Dictionary<string, RecordV2> byName; }

[Serializable] public class DictV1 { public Dictionary<string, int> map; public int after; }
/// <summary>
/// Only the key type changes; after is declared behind the map, so its value shows whether reading
/// resumed at the right place.
/// </summary>
[Serializable] public class DictV2 { public Dictionary<int, int> map; public int after; }

[Smart, Serializable] public class Shape { public int id; }
[Serializable] public class Circle : Shape { public float radius; }
[Serializable] public class Shapes { public Shape[] all; }
[Serializable] public struct Pair { public int a; public string name; }
[Serializable] public class WithPair { public Pair pair; public List<Pair> pairs; public bool last; }
[Smart] public interface IPet { }
[Serializable] public class Dog : IPet { public string name; }

[Serializable]
public class Holder
{
    /// <summary>
    /// The declared types are a base class, an interface and object, so none of them alone tells
    /// which concrete type an instance has.
    /// </summary>
    public Shape shape;
    public IPet pet;
    public object anything;
    public List<Shape> shapes;
}

[Serializable]
public class WithRefs
{
    public TextAsset icon;
    public TextAsset again;
    public Template wrongKind;
    public List<TextAsset> list;
}

[Serializable] public class SpriteHolder { public EngineObject icon; }

/// <summary>
/// B is above 127, so a signed byte would turn 200 into -56.
/// </summary>
public enum Small : byte { A = 1, B = 200 }
/// <summary>
/// Big does not fit a signed long; reinterpreted as one it becomes -2.
/// </summary>
public enum Huge : ulong { Big = ulong.MaxValue - 1 }
public enum Signed : long { Low = long.MinValue, Minus = -3 }
[EnumString] public enum Named { First, Second }

/// <summary>
/// Only minus has an initializer. The others start at 0, which is a named member in Named (First)
/// but in none of the other three enums.
/// </summary>
[Serializable] public class Enums { public Small small; public Huge huge; public Signed signed; public Named named; public Signed minus = Signed.Minus; }

[Serializable] public class Base { public int x = 1; [SerializeField] private int hidden = 3; public int Hidden { get => hidden; set => hidden = value; } }
/// <summary>
/// The new field hides Base.x instead of replacing it: one Derived object holds both, 1 in the base
/// and 2 here, and the static type of the reference decides which is seen.
/// </summary>
[Serializable] public class Derived : Base { public new int x = 2; }

[Serializable]
public class Five
{
    public int a, b, c, d;
    public string e;
}

[Serializable] public class FiveDerived : Five { public new int a; }

[Serializable]
public class Refs
{
    public RefType any;
    /// <summary>
    /// The type is given as a full name in text, so renaming or moving OneInt breaks this without a
    /// compile error.
    /// </summary>
    [ILSerializable("StartInit.Tests.Serialization.Types.OneInt")] public RefType typed;
}

[Serializable] public class Nest { public object inner; }
[Serializable] public class Node { public Node next; public int v; }
[Serializable] public class Tagged { public int id; public string name; public long at; public List<string> tags; public int[] counts; public Tagged next; }

[Serializable]
public class AllKinds
{
    public sbyte sb = -5; public byte by = 200; public char ch = 'é'; public short sh = -300; public ushort us = 60000;
    public int i = -7; public uint ui = 4000000000; public long l = long.MinValue; public ulong ul = ulong.MaxValue;
    public float f = 1.5f; public double d = -2.25; public string s = "文字 and text"; public string nul; public bool b = true;
    public DateTime when = new(2024, 5, 6, 7, 8, 9); public Small small = Small.B; public Huge huge = Huge.Big;
    public Signed signed = Signed.Minus; public Named named = Named.Second; public Vector3Int v = new(1, -2, 3);
    /// <summary>
    /// The list mixes a short text, a null element and a 200-character text, so null and length are
    /// both exercised inside a container.
    /// </summary>
    public int[] numbers = { 1, -1, 300 }; public List<string> texts = new() { "a", null, new string('x', 200) };
    public List<double> doubles = new() { 0.5 }; public Dictionary<string, int> map = new() { ["k"] = -9, ["long " + new string('y', 150)] = 1 };
    public Dictionary<int, bool> flags = new() { [3] = true };
}

[HostAgent, Serializable] public class Agent { public EngineObject engineObject; }
[Serializable] public class AgentHolder { public Agent agent; }

// RecordV1's fields in the reverse order, and its first two alone.
[Serializable] public class RecordReversed { public float ratio; public int removed; public string name; public int id; }
[Serializable] public class RecordShort { public int id; public string name; }
/// <summary>
/// The first field's name has 20 characters in both versions and differs only in the last two
/// letters, so comparing lengths or beginnings cannot tell them apart.
/// </summary>
[Serializable] public class BagV1 { public int countOfItemsInTheBag; public int b; }
[Serializable] public class BagV2 { public int countOfItemsInTheBox; public int b; }
[Serializable] public class LongNames { public int aFieldWithALongName; public string anotherFieldWithALongName; public bool b; }
