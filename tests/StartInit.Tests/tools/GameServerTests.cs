/*
 * Starts a real GameServerHost for each test and talks to it through framework clients, whose
 * received frames collect in a NetSink. A test connects, waits for the connection, sends packets,
 * waits for replies and then decodes them with Body and ProtocolHelper. Demo messages can be
 * encoded by the client side only after both Help.Init calls and ProtocolHelper.Describe, and that
 * codec state is shared by the process. RawBody bypasses the encoder so that a test can send bytes
 * no normal message would produce.
 */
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
        // Port 0 lets the system choose free ports, so tests must take the addresses from the
        // server and cannot assume fixed ones.
        _server = GameServerHost.Start(IPAddress.Loopback, 0, 0, _lines);
        // The timer manager is a process-wide singleton; recreating it keeps an earlier test's
        // instance from being used by the pump.
        TimerMgrObj.ReleaseInstance();
        TimerMgrObj.CreateInstance();
    }

    public async ValueTask DisposeAsync() => await _server.DisposeAsync();

    // The server writes its lines under the writer's lock, from its connections' threads.
    string Lines()
    {
        lock (_lines) return _lines.ToString();
    }

    /// <summary>
    /// Packet.Read must come first, because it moves the reader past the header to where ReadBody
    /// starts. Each call makes a new reader, so the same frame can be decoded repeatedly.
    /// </summary>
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
        // Given to the waits below so that the timer manager keeps being driven while the test
        // waits for network events.
        Action pump = () => TimerMgrObj.Instance.LateUpdate();
        Assert.True(NetSink.WaitFor(() => sink.Connected == 1, pump));

        // An empty digest matches no description, so the server answers with the whole blob. The
        // request with sn 4 sends the blob's MD5 instead and gets an empty array back.
        client.SendMessageSync(new Packet(0, 1) { obj = "", sn = 1 });
        Assert.True(NetSink.WaitFor(() => sink.Messages.Count == 1, pump));
        var body = Body(sink.Messages.ToArray()[0], out var p);
        Assert.Equal(1, p.sn);
        var blob = (byte[])ProtocolHelper.DeserializeObject(typeof(byte[]), body, 0, body.Length);
        qon.IL.Help.Init();
        Kp.NetProto.Help.Init();
        // This has to precede the login and list requests, whose types the codec learns from the
        // blob; the next check confirms that the described name resolves to the C# class.
        ProtocolHelper.Describe(blob);
        Assert.Equal(typeof(LoginReply), ProtocolHelper.Transfer.Desc.getTypeDef("demo.LoginReply").SType);

        client.SendMessageSync(new Packet(1, 1) { obj = new LoginRequest { account = "ann", version = 1 }, sn = 2 });
        client.SendMessageSync(new Packet(1, 3) { obj = new ItemListRequest { count = 3 }, sn = 3 });
        client.SendMessageSync(new Packet(0, 1) { obj = Md5.MD5Encode(blob, 0, blob.Length), sn = 4 });
        Assert.True(NetSink.WaitFor(() => sink.Messages.Count == 4, pump));
        // Frames are picked by position, so this relies on replies arriving in the order of the
        // requests: 1 is the login, 2 the list, 3 the digest answer.
        var frames = sink.Messages.ToArray();
        // The frame is decoded twice, once for the bytes and once for their length; p comes from
        // the first call and the second discards its packet.
        var reply = ProtocolHelper.DeserializeObject<LoginReply>(Body(frames[1], out p), 0, Body(frames[1], out _).Length);
        Assert.Equal((2L, 0, "welcome, ann"), (p.sn, reply.code, reply.content));
        var listBody = Body(frames[2], out _);
        var list = ProtocolHelper.DeserializeObject<GameItemList>(listBody, 0, listBody.Length);
        Assert.Equal(new[] { "sword", "shield", "potion" }, list.items.Select(i => i.name));
        Assert.Equal(GameItemKind.Potion, list.items[2].kind);
        var same = Body(frames[3], out _);
        Assert.Empty((byte[])ProtocolHelper.DeserializeObject(typeof(byte[]), same, 0, same.Length));

        client.Close();
        string log = Lines();
        Assert.Contains("module:1, cmdid:1 sn:2 -> LoginReply", log);
        // The account name is echoed in the reply, but must not show up in the server's own lines.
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
        // A valid request follows on the same connection. Its reply is the one message awaited,
        // which shows that the server went on reading after the malformed packet.
        client.SendMessageSync(new Packet(0, 1) { obj = "", sn = 5 });
        Assert.True(NetSink.WaitFor(() => sink.Messages.Count == 1));
        Assert.Contains("module:1, cmdid:1 sn:0 (no answer)", Lines());
        Assert.True(client.isConnected);
        client.Close();
    }

    // The body of the reply with that sequence number, once it has come; none after the wait's limit.
    static byte[] Reply(NetSink sink, long sn)
    {
        byte[] found = null;
        // The result of the wait is ignored, since found staying null already signals a timeout.
        // Each check decodes the received frames again and matches by sn, so the order of replies
        // does not matter here.
        NetSink.WaitFor(() =>
        {
            foreach (var frame in sink.Messages)
            {
                var body = Body(frame, out var p);
                if (p.sn == sn) found = body;
            }
            return found != null;
        });
        return found;
    }

    // A LoginRequest object (account "eve") where the server expects a text.
    const string LoginObject = "F00102" + "E003657665" + "1101";

    /// <summary>
    /// Module and command select the server handler, and the hex is the raw body it receives, with
    /// an object placed where that handler expects a plain value.
    /// </summary>
    [Theory]
    [InlineData(0, 1, LoginObject)] // as the digest of a description request
    [InlineData(1, 2, "F00301" + LoginObject)] // as the text of an echo
    [InlineData(1, 1, "F00102" + LoginObject + "1101")] // as the account of a login
    [InlineData(1, 3, "F00401" + LoginObject)] // as the count of a list request
    public void A_hostile_object_from_one_peer_leaves_logins_and_echoes_of_others_intact(short module, short cmd, string body)
    {
        // Server and clients share this process's codec, which knows the demo messages as a client would.
        qon.IL.Help.Init();
        Kp.NetProto.Help.Init();
        ProtocolHelper.Describe(DemoProtocol.Blob());
        var hostile = new NetSink();
        var eve = SocketFactory.Create(_server.TcpAddress, hostile);
        eve.Connect();
        Assert.True(NetSink.WaitFor(() => hostile.Connected == 1));
        eve.SendMessageSync(new RawBody(Convert.FromHexString(body), module, cmd));
        // The answer to sn 9 shows that the server has got past the odd packet before the second
        // client connects, so any damage to the shared codec would already be done.
        eve.SendMessageSync(new Packet(0, 1) { obj = "", sn = 9 });
        Assert.NotNull(Reply(hostile, 9));

        var sink = new NetSink();
        var ann = SocketFactory.Create(_server.TcpAddress, sink);
        ann.Connect();
        Assert.True(NetSink.WaitFor(() => sink.Connected == 1));
        ann.SendMessageSync(new Packet(1, 1) { obj = new LoginRequest { account = "ann", version = 1 }, sn = 1 });
        ann.SendMessageSync(new Packet(1, 2) { obj = new EchoText { text = "hello" }, sn = 2 });
        // The first client now sends a proper login on its old connection, checking that the
        // connection and the decoding of LoginRequest both still work for it.
        eve.SendMessageSync(new Packet(1, 1) { obj = new LoginRequest { account = "eve", version = 1 }, sn = 10 });
        var login = Reply(sink, 1);
        Assert.Equal("welcome, ann", ProtocolHelper.DeserializeObject<LoginReply>(login, 0, login.Length).content);
        var echo = Reply(sink, 2);
        Assert.Equal("hello", ProtocolHelper.DeserializeObject<EchoText>(echo, 0, echo.Length).text);
        var again = Reply(hostile, 10);
        Assert.Equal("welcome, eve", ProtocolHelper.DeserializeObject<LoginReply>(again, 0, again.Length).content);
        Assert.True(eve.isConnected);
        eve.Close();
        ann.Close();
    }

    /// <summary>
    /// A packet whose body is a ready byte array written as it stands; obj is ignored and exists
    /// only to satisfy IPacket.
    /// </summary>
    sealed class RawBody : IPacket
    {
        readonly byte[] _body;

        public RawBody(byte[] body, short module = 1, short cmd = 1)
        {
            _body = body;
            moduleid = module;
            cmdid = cmd;
        }

        public short moduleid { get; }
        public short cmdid { get; }
        public object obj { get; set; }
        public long sn { get; set; }

        public void Write(BitStream stream)
        {
            // 25 is the size of the header written below, 1 + 4 + 8 + 8 + 2 + 2, without the four
            // bytes of the length itself. A 3-byte body therefore announces 28, and changing the
            // header means changing this number.
            stream.WriteInt(Converter.GetBigEndian(25 + _body.Length));
            WriteNoLength(stream);
        }

        public void WriteNoLength(BitStream stream)
        {
            // The fields before the command are written as zeros and the sn property is not used,
            // which is why the server's line for such a packet shows sn:0.
            stream.WriteByte(0);
            stream.WriteInt(0);
            stream.WriteLong(0);
            stream.WriteLong(0);
            // The command goes before the module, both big-endian; swapping them would address a
            // different handler.
            stream.WriteInt16(Converter.GetBigEndian(cmdid));
            stream.WriteInt16(Converter.GetBigEndian(moduleid));
            stream.Write(_body, 0, _body.Length);
        }
    }
}
