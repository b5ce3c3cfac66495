/*
 * Turns type and enum definitions into the packed description blob that the protocol code reads,
 * so tests can set up their own wire types. Type and Enum build definitions, Records writes them
 * in argument order, Blob packs the result, and Load hands the shared set to
 * ProtocolHelper.Describe. The description is static state, so a later Describe affects whoever
 * encodes or decodes next.
 */
using Network.Protocol;

namespace StartInit.Tests.network.protocol;

/// <summary>Builds description blobs the way the server side does, and loads the tests' one.</summary>
public static class ProtoFixture
{
    public static byte[] Records(params object[] defs)
    {
        var b = new ProtocolByteBuffer(256);
        b.Clear();
        foreach (var d in defs)
        {
            // A bare byte is written as it is, which lets a test put stray data between
            // definitions.
            if (d is TypeDef t) t.describe(b);
            else if (d is EnumDef e) e.describe(b);
            else if (d is byte stray) b.writeByte(stray);
        }
        b.Flip();
        return b.Chunks.AsSpan(0, b.Remaining).ToArray();
    }

    /// <summary>
    /// A field's index is its place in the list: for "game.Pt" with "x", "y", x gets 0 and y gets
    /// 1.
    /// </summary>
    public static TypeDef Type(int code, string name, params string[] fields)
        => TypeDef.valueOf(code, name, fields.Select((f, i) => new FieldDef(i, f)).ToList());

    public static EnumDef Enum(int code, string name, params string[] names) => EnumDef.valueOf(code, name, names);

    public static byte[] Blob(params object[] defs) => Description.Pack(Records(defs));

    /// <summary>The tests' description: Item, Bag, Node, TestReply, Nest, Pt and Color.</summary>
    public static void Load()
    {
        Kp.NetProto.Help.Init();
        ProtocolHelper.Describe(Blob(
            Enum(3, "game.Color", "Red", "Green", "Blue"),
            Type(10, "game.Item", "id", "name", "color"),
            Type(11, "game.Bag", "owner", "items", "labels", "stamp", "best", "raw", "big", "ratio", "open", "tags",
                "level", "small", "flags", "counts"),
            Type(12, "game.Node", "next", "depth"),
            Type(13, "game.TestReply", "code", "content"),
            Type(14, "game.Nest", "lists", "maps", "mapOfLists", "arrayOfLists", "records", "listsOfRecords"),
            Type(15, "game.Pt", "x", "y")));
    }
}
