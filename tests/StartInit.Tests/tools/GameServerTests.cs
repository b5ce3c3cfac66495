using System.Net;
using GameServer;
using Hot.NetProto;
using Network;
using Network.Protocol;
using StartInit.Tests.network;
using XTools;

namespace StartInit.Tests.tools;

/// <summary>The demo game server on 127.0.0.1 spoken to by the framework's own clients over TCP and WebSocket.</summary>
public sealed class GameServerTests : IAsyncDisposable
{
    readonly StringWriter _lines = new();
    readonly GameServerHost _server;

    public GameServerTests()
    {
        _server = GameServerHost.Start(IPAddress.Loopback, 0, 0, _lines);
        TimerMgrObj.ReleaseInstance();
        TimerMgrObj.CreateInstance();
    }

    public async ValueTask DisposeAsync() => await _server.DisposeAsync();

    static byte[] Body(byte[] frame, out Packet packet)
    {
        packet = new Packet();
        var s = BitStream.CreateReader(frame);
        packet.Read(s);
        return packet.ReadBody(s);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Describe_login_and_list_over_both_transports(bool webSocket)
    {
        var sink = new NetSink();
        var client = SocketFactory.Create(webSocket ? _server.WsAddress : _server.TcpAddress, sink);
        Assert.IsType(webSocket ? typeof(WebSocketClient) : typeof(SocketClient), client);
        client.Connect();
        Action pump = () => TimerMgrObj.Instance.LateUpdate();
        Assert.True(NetSink.WaitFor(() => sink.Connected == 1, pump));

        client.SendMessageSync(new Packet(0, 1) { obj = "", sn = 1 });
        Assert.True(NetSink.WaitFor(() => sink.Messages.Count == 1, pump));
        var body = Body(sink.Messages.ToArray()[0], out var p);
        Assert.Equal(1, p.sn);
        var blob = (byte[])ProtocolHelper.DeserializeObject(typeof(byte[]), body, 0, body.Length);
        qon.IL.Help.Init();
        Kp.NetProto.Help.Init();
        ProtocolHelper.Describe(blob);
        Assert.Equal(typeof(LoginReply), ProtocolHelper.Transfer.Desc.getTypeDef("demo.LoginReply").SType);

        client.SendMessageSync(new Packet(1, 1) { obj = new LoginRequest { account = "ann", version = 1 }, sn = 2 });
        client.SendMessageSync(new Packet(1, 3) { obj = new ItemListRequest { count = 3 }, sn = 3 });
        client.SendMessageSync(new Packet(0, 1) { obj = Md5.MD5Encode(blob, 0, blob.Length), sn = 4 });
        Assert.True(NetSink.WaitFor(() => sink.Messages.Count == 4, pump));
        var frames = sink.Messages.ToArray();
        var reply = ProtocolHelper.DeserializeObject<LoginReply>(Body(frames[1], out p), 0, Body(frames[1], out _).Length);
        Assert.Equal((2L, 0, "welcome, ann"), (p.sn, reply.code, reply.content));
        var listBody = Body(frames[2], out _);
        var list = ProtocolHelper.DeserializeObject<GameItemList>(listBody, 0, listBody.Length);
        Assert.Equal(new[] { "sword", "shield", "potion" }, list.items.Select(i => i.name));
        Assert.Equal(GameItemKind.Potion, list.items[2].kind);
        var same = Body(frames[3], out _);
        Assert.Empty((byte[])ProtocolHelper.DeserializeObject(typeof(byte[]), same, 0, same.Length));

        client.Close();
        string log = _lines.ToString();
        Assert.Contains("module:1, cmdid:1 sn:2 -> LoginReply", log);
        Assert.DoesNotContain("ann", log);
    }

    [Fact]
    public void A_malformed_packet_gets_no_answer_and_the_connection_stays()
    {
        var sink = new NetSink();
        var client = SocketFactory.Create(_server.TcpAddress, sink);
        client.Connect();
        Assert.True(NetSink.WaitFor(() => sink.Connected == 1));
        client.SendMessageSync(new RawBody(new byte[] { 0xF0, 0x7F, 0x01 }));
        client.SendMessageSync(new Packet(0, 1) { obj = "", sn = 5 });
        Assert.True(NetSink.WaitFor(() => sink.Messages.Count == 1));
        Assert.Contains("module:1, cmdid:1 sn:0 (no answer)", _lines.ToString());
        Assert.True(client.isConnected);
        client.Close();
    }

    sealed class RawBody : IPacket
    {
        readonly byte[] _body;

        public RawBody(byte[] body) => _body = body;

        public short moduleid => 1;
        public short cmdid => 1;
        public object obj { get; set; }
        public long sn { get; set; }

        public void Write(BitStream stream)
        {
            stream.WriteInt(Converter.GetBigEndian(25 + _body.Length));
            WriteNoLength(stream);
        }

        public void WriteNoLength(BitStream stream)
        {
            stream.WriteByte(0);
            stream.WriteInt(0);
            stream.WriteLong(0);
            stream.WriteLong(0);
            stream.WriteInt16(Converter.GetBigEndian((short)1));
            stream.WriteInt16(Converter.GetBigEndian((short)1));
            stream.Write(_body, 0, _body.Length);
        }
    }
}
