using Network;
using Network.Protocol;
using StartInit.Tests.Infrastructure;
using StartInit.Tests.network.protocol;
using XTools;

namespace StartInit.Tests.network;

/// <summary>The WebSocket client against an echo server on 127.0.0.1, pumped like the main loop pumps it.</summary>
public sealed class WebSocketClientTests : IDisposable
{
    readonly WsEchoServer _server = new();
    readonly NetSink _sink = new();
    readonly LogCapture _log = new();
    readonly int _main = Environment.CurrentManagedThreadId;

    public WebSocketClientTests()
    {
        ProtoFixture.Load();
        TimerMgrObj.ReleaseInstance();
        TimerMgrObj.CreateInstance();
    }

    public void Dispose()
    {
        _server.Dispose();
        _log.Dispose();
    }

    static void Pump() => TimerMgrObj.Instance.LateUpdate();

    ISocketClient Open(string path)
    {
        var c = SocketFactory.Create(_server.Url(path), _sink);
        c.Connect();
        return c;
    }

    [Fact]
    public void The_factory_takes_ws_addresses_as_they_stand()
    {
        var c = SocketFactory.Create("wss://host/path", _sink);
        Assert.IsType<WebSocketClient>(c);
        Assert.Equal("wss://host/path", c.mAddress);
        Assert.Equal(0, c.mPort);
        Assert.Throws<NotSupportedException>(() => c.remote_ip);
    }

    [Fact]
    public void Each_packet_is_one_message_and_every_event_comes_on_the_main_thread()
    {
        var c = Open("/echo");
        Assert.True(c.isConnected);
        c.SendMessageSync(new Packet(1, 1) { obj = "dropped while connecting" });
        Assert.True(NetSink.WaitFor(() => _sink.Connected == 1, Pump));
        var sent = new List<byte[]>();
        for (int i = 0; i < 3; i++)
        {
            var p = new Packet(4, i) { obj = new string((char)('a' + i), i * 1500 + 1), sn = 100 + i };
            var s = new BitStream(16);
            p.WriteNoLength(s);
            sent.Add(s.GetBytes());
            c.SendMessageSync(p);
        }
        // Three messages echoed between two frames arrive in order in one poll.
        Thread.Sleep(200);
        Assert.True(NetSink.WaitFor(() => _sink.Messages.Count == 3, Pump));
        Assert.Equal(sent, _sink.Messages.ToArray());
        var reply = new Packet();
        var stream = BitStream.CreateReader(_sink.Messages.ToArray()[2]);
        reply.Read(stream);
        Assert.Equal(102, reply.sn);
        Assert.True(reply.isCompress);
        var body = reply.ReadBody(stream);
        Assert.Equal(new string('c', 3001), ProtocolHelper.DeserializeObject(typeof(string), body, 0, body.Length));
        c.Close();
        Assert.Equal(1, _sink.Offline);
        Assert.Equal(-1, _sink.OfflineError);
        Assert.False(c.isConnected);
        Assert.All(_sink.Threads, t => Assert.Equal(_main, t));
    }

    [Fact]
    public void Fragments_are_joined_into_one_message()
    {
        var c = Open("/echo");
        Assert.True(NetSink.WaitFor(() => _sink.Connected == 1, Pump));
        var ws = typeof(WebSocketClient).GetField("mSocket", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        var payload = Enumerable.Range(0, 9000).Select(i => (byte)(i == 0 ? 0xFF : i)).ToArray();
        ((Network.WebSocket)ws.GetValue(c)).Send(payload);
        Assert.True(NetSink.WaitFor(() => _sink.Messages.Count == 1, Pump));
        Assert.Equal(payload, _sink.Messages.Single());
        c.Close();
    }

    [Fact]
    public void A_sink_closing_from_a_message_stops_the_rest()
    {
        var c = Open("/echo");
        Assert.True(NetSink.WaitFor(() => _sink.Connected == 1, Pump));
        _sink.OnMessage = (client, _) => client.Close();
        c.SendMessageSync(new Packet(1, 1) { obj = 1 });
        c.SendMessageSync(new Packet(1, 2) { obj = 2 });
        Thread.Sleep(200);
        Assert.True(NetSink.WaitFor(() => _sink.Messages.Count >= 1, Pump));
        for (int i = 0; i < 20; i++) Pump();
        Assert.Single(_sink.Messages);
        Assert.Equal(1, _sink.Offline);
    }

    [Theory]
    [InlineData("/bye")]
    [InlineData("/empty")]
    public void A_server_close_reports_offline_once(string path)
    {
        var c = Open(path);
        Assert.True(NetSink.WaitFor(() => _sink.Offline == 1, Pump));
        for (int i = 0; i < 20; i++) Pump();
        Assert.Equal(1, _sink.Offline);
        Assert.False(c.isConnected);
    }

    [Fact]
    public void A_failed_connection_reports_its_error_then_close()
    {
        var c = SocketFactory.Create("ws://127.0.0.1:1/none", _sink);
        c.Connect();
        Assert.True(NetSink.WaitFor(() => _sink.ConnectErrors.Count == 2, Pump));
        var errors = _sink.ConnectErrors.ToArray();
        Assert.Equal(-1, errors[0].error);
        Assert.NotEmpty(errors[0].message);
        Assert.Equal(("close", -1), errors[1]);
        Assert.Equal(0, _sink.Offline);
        Assert.All(_sink.Threads, t => Assert.Equal(_main, t));
    }

    [Fact]
    public void An_unsupported_scheme_is_logged_and_the_client_stays_closed()
    {
        var c = new WebSocketClient("ftp://127.0.0.1/x", _sink);
        c.Connect();
        Assert.Contains("Unsupported protocol: ftp", _log.Errors);
        Assert.False(c.isConnected);
        Assert.False(c.Update());
    }
}
