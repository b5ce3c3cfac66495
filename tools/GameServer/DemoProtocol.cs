using Network.Protocol;

namespace GameServer;

/// <summary>
/// The demo protocol: module 0 command 1 hands out the description blob (the request carries the client's cached
/// digest; the reply is the blob as bytes, empty when the digest matches), module 1 has login (1), echo (2) and
/// the item list (3); module 9 command 9 echoes a packet untouched (for round-trip timing).
/// </summary>
public static class DemoProtocol
{
    public const short ModuleSystem = 0;
    public const short CmdDescribe = 1;
    public const short ModuleGame = 1;
    public const short CmdLogin = 1;
    public const short CmdEcho = 2;
    public const short CmdList = 3;
    public const short ModuleBench = 9;
    public const short CmdBenchEcho = 9;

    /// <summary>The description blob as the server side makes it: the record stream, zlib, then QuickLZ.</summary>
    public static byte[] Blob()
    {
        var b = new ProtocolByteBuffer(512);
        b.Clear();
        EnumDef.valueOf(1, "demo.GameItemKind", new[] { "Weapon", "Armor", "Potion" }).describe(b);
        Type(b, 1, "demo.LoginRequest", "account", "version");
        Type(b, 2, "demo.LoginReply", "code", "content");
        Type(b, 3, "demo.EchoText", "text");
        Type(b, 4, "demo.ItemListRequest", "count");
        Type(b, 5, "demo.GameItem", "id", "name", "kind");
        Type(b, 6, "demo.GameItemList", "items");
        b.Flip();
        return Description.Pack(b.Chunks.AsSpan(0, b.Remaining).ToArray());
    }

    static void Type(ProtocolByteBuffer b, int code, string name, params string[] fields)
        => TypeDef.valueOf(code, name, fields.Select((f, i) => new FieldDef(i, f)).ToList()).describe(b);
}
