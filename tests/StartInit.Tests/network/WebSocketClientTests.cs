/*
 * Checks which events the WebSocket client hands to its sink, in which order and on which thread.
 * The client delivers received messages when Pump runs LateUpdate on the timer manager, so most
 * waits pass Pump to WaitFor; a wait without it lets messages pile up as they would between two
 * frames. Ordinary traffic goes through WsEchoServer, while broken, oversized or missing answers
 * come from RawWsServer. Adapter reaches the private socket object for state that the client does
 * not show. Static limits in NetworkSettings are restored in finally blocks.
 */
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
    /// <summary>
    /// Taken on the thread that constructs the test, which also pumps; sink callbacks are compared
    /// with it.
    /// </summary>
    readonly int _main = Environment.CurrentManagedThreadId;

    public WebSocketClientTests()
    {
        ProtoFixture.Load();
        // A new timer manager for each test, so that Pump does not run the instance an earlier
        // test used.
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
        // The address is kept whole, with any port inside it, so mPort stays 0.
        Assert.Equal(0, c.mPort);
        Assert.Throws<NotSupportedException>(() => c.remote_ip);
    }

    [Fact]
    public void Each_packet_is_one_message_and_every_event_comes_on_the_main_thread()
    {
        var c = Open("/echo");
        // True right after Connect, before the upgrade is done, so it does not yet mean that
        // packets can be sent: the next one is dropped and must not be among the echoes.
        Assert.True(c.isConnected);
        c.SendMessageSync(new Packet(1, 1) { obj = "dropped while connecting" });
        Assert.True(NetSink.WaitFor(() => _sink.Connected == 1, Pump));
        var sent = new List<byte[]>();
        for (int i = 0; i < 3; i++)
        {
            // Bodies of 1, 1501 and 3001 characters with sn 100 to 102. The last one is decoded
            // below and must have travelled compressed.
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
        // No pump in between: Close reports offline before it returns, with -1 as the error.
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
        // Reflection reaches the private socket object, to send 9000 bytes as they stand, without
        // a Packet around them.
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
        // Time for both echoes to be queued, so that the second is already waiting when the
        // handler closes the client on the first.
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
        // Further pumps give a second offline report the chance to appear.
        for (int i = 0; i < 20; i++) Pump();
        Assert.Equal(1, _sink.Offline);
        Assert.False(c.isConnected);
    }

    [Fact]
    public void A_failed_connection_reports_its_error_then_close()
    {
        var c = SocketFactory.Create("ws://127.0.0.1:1/none", _sink);
        c.Connect();
        // A failed connect gives two reports: the cause, then ("close", -1). Offline stays at 0,
        // as the connection never came up.
        Assert.True(NetSink.WaitFor(() => _sink.ConnectErrors.Count == 2, Pump));
        var errors = _sink.ConnectErrors.ToArray();
        Assert.Equal(-1, errors[0].error);
        Assert.NotEmpty(errors[0].message);
        Assert.Equal(("close", -1), errors[1]);
        Assert.Equal(0, _sink.Offline);
        Assert.All(_sink.Threads, t => Assert.Equal(_main, t));
    }

    /// <summary>
    /// Gives access to error and queued, which change as data arrives. Tests can wait on them
    /// without pumping and so without delivering anything.
    /// </summary>
    static Network.WebSocket Adapter(ISocketClient c)
        => (Network.WebSocket)typeof(WebSocketClient).GetField("mSocket", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance).GetValue(c);

    [Theory]
    [InlineData(nameof(NetSink.OnConnected))]
    [InlineData(nameof(NetSink.OnRecMessage))]
    [InlineData(nameof(NetSink.OnOffline))]
    public void A_failing_sink_is_logged_and_the_poll_goes_on(string callback)
    {
        _sink.ThrowIn = callback;
        var c = Open("/echo");
        Assert.True(NetSink.WaitFor(() => _sink.Connected == 1, Pump));
        // With OnConnected failing, the client closes by itself and there is nothing to send. In
        // the other cases all five messages must arrive, even if the sink throws on them, and the
        // test closes the client.
        if (callback != nameof(NetSink.OnConnected))
        {
            for (int i = 0; i < 5; i++) c.SendMessageSync(new Packet(1, i) { obj = i });
            Assert.True(NetSink.WaitFor(() => _sink.Messages.Count == 5, Pump));
            c.Close();
        }
        // A sink failing where the connection comes up closes it (reported once); later failures leave it as it is.
        Assert.True(NetSink.WaitFor(() => _sink.Offline == 1, Pump));
        for (int i = 0; i < 5; i++) Pump();
        Assert.Equal(1, _sink.Offline);
        Assert.False(c.isConnected);
        // Update returns false once the client is closed.
        Assert.False(((WebSocketClient)c).Update());
        Assert.NotEmpty(_log.Exceptions);
        Assert.All(_log.Exceptions, e => Assert.Equal("sink fails in " + callback, e.Message));
    }

    [Fact]
    public void A_sink_failing_on_a_connect_error_still_hears_the_close()
    {
        _sink.ThrowIn = nameof(NetSink.OnConnectedError);
        var c = SocketFactory.Create("ws://127.0.0.1:1/none", _sink);
        c.Connect();
        Assert.True(NetSink.WaitFor(() => _sink.ConnectErrors.Count == 2, Pump));
        Assert.Equal(("close", -1), _sink.ConnectErrors.ToArray()[1]);
        // The sink throws on both reports, the cause and the close, and each failure is logged.
        Assert.Equal(2, _log.Exceptions.Count);
        Assert.False(c.isConnected);
    }

    [Fact]
    public void A_server_that_never_answers_the_upgrade_times_out()
    {
        int old = NetworkSettings.WebSocketConnectTimeout;
        NetworkSettings.WebSocketConnectTimeout = 300;
        try
        {
            // Disposed when the try block ends, which also releases the server thread that waits
            // on "/silent".
            using var raw = new RawWsServer();
            var c = SocketFactory.Create(raw.Url("/silent"), _sink);
            c.Connect();
            Assert.True(NetSink.WaitFor(() => _sink.ConnectErrors.Count == 2, Pump));
            var errors = _sink.ConnectErrors.ToArray();
            Assert.Equal(("connect timed out after 300 ms", -1), errors[0]);
            Assert.Equal(("close", -1), errors[1]);
            Assert.Equal(new[] { "websocket " + raw.Url("/silent") + ": connect timed out after 300 ms" }, _log.Errors);
            Assert.False(c.isConnected);
        }
        finally
        {
            NetworkSettings.WebSocketConnectTimeout = old;
        }
    }

    [Theory]
    [InlineData("/masked", 0)]
    [InlineData("/badutf8", 0)]
    [InlineData("/big/5000", 1009)]
    public void A_connection_refused_for_what_the_server_sent_is_logged_once(string path, int closeCode)
    {
        int old = NetworkSettings.MaxFrameLength;
        // 5000 bytes exceed this limit, while the other two paths send 3 bytes and so are refused
        // for their content, not their size.
        NetworkSettings.MaxFrameLength = 1000;
        try
        {
            using var raw = new RawWsServer();
            var c = SocketFactory.Create(raw.Url(path), _sink);
            c.Connect();
            Assert.True(NetSink.WaitFor(() => _sink.Offline == 1, Pump));
            for (int i = 0; i < 5; i++) Pump();
            Assert.Equal(1, _sink.Offline);
            Assert.Empty(_sink.Messages);
            var line = Assert.Single(_log.Errors);
            Assert.StartsWith("websocket " + raw.Url(path) + ": ", line);
            if (closeCode != 0)
            {
                // The server's thread records the status, possibly after the client has reported
                // offline, so the test waits before reading it.
                Assert.True(NetSink.WaitFor(() => raw.CloseCodes.Count == 1));
                Assert.Equal(closeCode, raw.CloseCodes.Single());
            }
        }
        finally
        {
            NetworkSettings.MaxFrameLength = old;
        }
    }

    [Fact]
    public void A_flood_past_the_queue_bound_closes_after_delivering_what_was_queued()
    {
        int old = NetworkSettings.MaxQueuedMessages;
        NetworkSettings.MaxQueuedMessages = 100;
        try
        {
            using var raw = new RawWsServer();
            var c = SocketFactory.Create(raw.Url("/flood/5000"), _sink);
            c.Connect();
            Assert.True(NetSink.WaitFor(() => _sink.Connected == 1, Pump));
            // Waits without Pump, so nothing is taken out while the flood comes in; the queue
            // reaches its bound of 100 and the socket object sets its error. The single Pump after
            // it must deliver those 100 messages and then report offline.
            Assert.True(NetSink.WaitFor(() => Adapter(c).error != null));
            Pump();
            Assert.Equal(100, _sink.Messages.Count);
            Assert.Equal(1, _sink.Offline);
            Assert.Single(_log.Errors);
            Assert.True(NetSink.WaitFor(() => raw.CloseCodes.Count == 1));
            // 1008 is the RFC's status for a policy violation.
            Assert.Equal(1008, raw.CloseCodes.Single());
        }
        finally
        {
            NetworkSettings.MaxQueuedMessages = old;
        }
    }

    [Fact]
    public void One_frame_delivers_what_was_queued_when_its_delivery_began()
    {
        var c = Open("/echo");
        Assert.True(NetSink.WaitFor(() => _sink.Connected == 1, Pump));
        // On the first message the handler sends three more and waits until their echoes are
        // queued, all while that Pump is still delivering. They must stay for the next one: the
        // first Pump delivers 1 and leaves 3, the second brings the total to 4. A sink that
        // answers each message thus cannot keep one frame going forever.
        _sink.OnMessage = (client, _) =>
        {
            if (_sink.Messages.Count != 1) return;
            for (int i = 0; i < 3; i++) client.SendMessageSync(new Packet(1, i) { obj = i });
            NetSink.WaitFor(() => Adapter(client).queued == 3);
        };
        c.SendMessageSync(new Packet(1, 9) { obj = 9 });
        Assert.True(NetSink.WaitFor(() => Adapter(c).queued == 1));
        Pump();
        Assert.Single(_sink.Messages);
        Assert.Equal(3, Adapter(c).queued);
        Pump();
        Assert.Equal(4, _sink.Messages.Count);
        c.Close();
    }

    [Fact]
    public void An_unsupported_scheme_is_logged_and_the_client_stays_closed()
    {
        var c = new WebSocketClient("ftp://127.0.0.1/x", _sink);
        // The bad scheme is logged and does not throw out of Connect.
        c.Connect();
        Assert.Contains("Unsupported protocol: ftp", _log.Errors);
        Assert.False(c.isConnected);
        Assert.False(c.Update());
    }
}
