/*
 * Checks which events the TCP client reports to its sink and which bytes it puts on the wire.
 * Connect pairs a client with an accepted socket, _peer, through which a test sends, reads or ends
 * the connection by hand. On the wire a message is a 4-byte big-endian length followed by that
 * many bytes; Frame builds this form and ReceiveFrames takes it apart. Results show up
 * asynchronously, so tests poll the sink with WaitFor, and a short sleep before a count gives an
 * unwanted second report time to appear. Limits in NetworkSettings are static, so a test that
 * lowers one restores it in a finally block.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Network;
using StartInit.Tests.Infrastructure;
using StartInit.Tests.network.protocol;

namespace StartInit.Tests.network;

/// <summary>The TCP client against a real server on 127.0.0.1 that the test drives byte by byte.</summary>
public sealed class TcpClientTests : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly NetSink _sink = new();
    readonly LogCapture _log = new();
    /// <summary>
    /// Set by Connect, as is _peer. Tests that make their own client leave both null, hence the
    /// null checks in Dispose.
    /// </summary>
    SocketClient _client;
    Socket _peer;

    public TcpClientTests()
    {
        ProtoFixture.Load();
        _listener.Start();
    }

    public void Dispose()
    {
        _client?.Close();
        _peer?.Dispose();
        _listener.Stop();
        _log.Dispose();
    }

    int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>
    /// Leaves a connected pair in _client and _peer. It waits for the sink's count to equal 1, so a
    /// test that connects again must set _sink.Connected back to 0 first.
    /// </summary>
    void Connect()
    {
        _client = (SocketClient)SocketFactory.Create("127.0.0.1:" + Port, _sink);
        var accept = _listener.AcceptSocketAsync();
        _client.Connect();
        _peer = accept.GetAwaiter().GetResult();
        // Without NoDelay the system may hold back small sends and merge them, and the
        // byte-by-byte tests would lose their point.
        _peer.NoDelay = true;
        Assert.True(NetSink.WaitFor(() => _sink.Connected == 1));
    }

    /// <summary>
    /// The length counts the payload without its own 4 bytes: 5 bytes of payload give 00 00 00 05
    /// and then the 5 bytes. An empty payload gives just the four zeros.
    /// </summary>
    static byte[] Frame(byte[] payload)
    {
        var f = new byte[4 + payload.Length];
        BinaryPrimitives.WriteInt32BigEndian(f, payload.Length);
        payload.CopyTo(f, 4);
        return f;
    }

    /// <summary>Reads <paramref name="count"/> frames from the peer, in chunks of at most <paramref name="chunkSize"/>.</summary>
    List<byte[]> ReceiveFrames(int count, int chunkSize)
    {
        var received = new List<byte[]>();
        var buffer = new BitStream(1024);
        var chunk = new byte[chunkSize];
        // A client that stops sending makes Receive throw after 10 seconds instead of hanging the
        // test run.
        _peer.ReceiveTimeout = 10_000;
        while (received.Count < count)
        {
            int n = _peer.Receive(chunk);
            Assert.True(n > 0);
            buffer.Write(chunk, 0, n);
            while (buffer.ReadSize >= 4)
            {
                int len = BinaryPrimitives.ReadInt32BigEndian(buffer.ReadSpan);
                // The length was only peeked at. ReadPos moves once the whole frame is there, so
                // the next chunk completes it and the length is read again.
                if (buffer.ReadSize < 4 + len) break;
                received.Add(buffer.ReadSpan.Slice(4, len).ToArray());
                buffer.ReadPos += 4 + len;
            }
            if (buffer.ReadPos >= 1 << 20) buffer.Move(buffer.ReadPos);
        }
        return received;
    }

    /// <summary>
    /// A pattern that depends on position: Payload(3, 5) is 5, 12, 19. As 7 is odd it repeats only
    /// after 256 bytes, so lost or shifted bytes show up in a comparison.
    /// </summary>
    static byte[] Payload(int n, int seed) => Enumerable.Range(0, n).Select(i => (byte)(i * 7 + seed)).ToArray();

    [Fact]
    public void The_factory_makes_a_tcp_client_and_logs_the_address()
    {
        var c = SocketFactory.Create("127.0.0.1:9000", _sink);
        Assert.IsType<SocketClient>(c);
        Assert.Equal("127.0.0.1", c.mAddress);
        Assert.Equal(9000, c.mPort);
        Assert.Contains("socket connect ip:127.0.0.1:9000 type:InterNetwork", _log.Warnings);
        // Malformed addresses fail in the factory, before any Connect. A scheme in capitals does
        // not yield a WebSocket client but ends in a FormatException.
        Assert.Throws<IndexOutOfRangeException>(() => SocketFactory.Create("127.0.0.1", _sink));
        Assert.Throws<FormatException>(() => SocketFactory.Create("WS://host", _sink));
        Assert.Throws<NotSupportedException>(() => c.GetReconnection(out _, out _, null));
    }

    [Fact]
    public void Frames_sent_one_byte_at_a_time_arrive_whole()
    {
        Connect();
        var payloads = new[] { Payload(30, 1), Payload(0, 0), Payload(1, 5), Payload(700, 3) };
        // The extra 0 is the first byte of a next length. An incomplete length must cause neither
        // a fifth message nor an offline report.
        var bytes = payloads.SelectMany(Frame).Concat(new byte[] { 0 }).ToArray();
        for (int i = 0; i < bytes.Length; i++)
        {
            _peer.Send(bytes, i, 1, SocketFlags.None);
            // Short pauses let the client pick up a few bytes at a time, so lengths and payloads
            // get split across its reads.
            if (i % 16 == 0) Thread.Sleep(1);
        }
        Assert.True(NetSink.WaitFor(() => _sink.Messages.Count == 4));
        Assert.Equal(payloads, _sink.Messages.ToArray());
        Assert.Equal(0, _sink.Offline);
    }

    [Fact]
    public void Many_frames_in_one_piece_are_delivered_one_by_one_and_a_failing_sink_skips_one()
    {
        Connect();
        int calls = 0;
        // The handler takes one byte of a message and throws on the third call. The next frame
        // must still start at the right place, however much the sink has read. All 300 payloads
        // are expected in _sink.Messages, the third included, along with a single logged
        // exception.
        _sink.OnMessage = (_, s) =>
        {
            s.ReadByte();
            if (Interlocked.Increment(ref calls) == 3) throw new InvalidOperationException("game logic fails");
        };
        var payloads = Enumerable.Range(0, 300).Select(i => Payload(i % 40 + 1, i)).ToArray();
        _peer.Send(payloads.SelectMany(Frame).ToArray());
        Assert.True(NetSink.WaitFor(() => _sink.Messages.Count == 300));
        Assert.Equal(payloads, _sink.Messages.ToArray());
        Assert.Single(_log.Exceptions);
        Assert.Contains("ip:127.0.0.1:" + Port, _log.Errors);
    }

    [Theory]
    [InlineData(5000)]
    [InlineData(-1)]
    public void A_frame_length_over_the_limit_or_negative_closes_and_reports_offline_once(int length)
    {
        int old = NetworkSettings.MaxFrameLength;
        NetworkSettings.MaxFrameLength = 1000;
        try
        {
            Connect();
            // Makes the offline callback itself fail: the client must still end up closed, without
            // a second report.
            _sink.ThrowOnOffline = true;
            // Four bytes of length and four of body. The client has to refuse on the length alone,
            // since the announced 5000 bytes never come; -1 goes out as FF FF FF FF.
            var head = new byte[8];
            BinaryPrimitives.WriteInt32BigEndian(head, length);
            _peer.Send(head);
            Assert.True(NetSink.WaitFor(() => _sink.Offline == 1 && !_client.isConnected));
            Thread.Sleep(50);
            Assert.Equal(1, _sink.Offline);
            Assert.Empty(_sink.Messages);
            // Receive returns 0 on an orderly close; a reset connection would throw here.
            Assert.Equal(0, _peer.Receive(new byte[16]));
        }
        finally
        {
            NetworkSettings.MaxFrameLength = old;
        }
    }

    [Fact]
    public void A_peer_closing_mid_frame_gives_one_offline_and_no_message()
    {
        Connect();
        var f = Frame(Payload(100, 1));
        // 50 of 104 bytes: the length and 46 of the 100 payload bytes.
        _peer.Send(f, 0, 50, SocketFlags.None);
        _peer.Shutdown(SocketShutdown.Both);
        _peer.Close();
        Assert.True(NetSink.WaitFor(() => _sink.Offline == 1));
        Thread.Sleep(50);
        Assert.Equal(1, _sink.Offline);
        Assert.Empty(_sink.Messages);
        Assert.False(_client.isConnected);
        // A send on a closed client must pass without an exception.
        _client.SendMessageSync(new Packet(1, 1) { obj = 1 });
    }

    [Fact]
    public void Packets_go_out_framed_in_order_large_ones_in_pieces()
    {
        Connect();
        var sent = new List<byte[]>();
        for (int i = 0; i < 50; i++)
        {
            // Packet 10 carries 30,000 bytes, the others i * 13, so packet 0 has an empty body and
            // the large one sits between small ones. The expected bytes come from writing the same
            // packet to a separate stream, without the length that ReceiveFrames strips.
            var p = new Packet(2, i) { obj = Payload(i == 10 ? 30_000 : i * 13, i), sn = i };
            var s = new BitStream(16);
            p.WriteNoLength(s);
            sent.Add(s.GetBytes());
            _client.SendMessageSync(p);
        }
        Assert.Equal(sent, ReceiveFrames(sent.Count, 4096));
    }

    [Fact]
    public void A_refused_connection_reports_the_error()
    {
        // Binding and releasing a port yields a number on which nobody listens, so the connect is
        // refused.
        var free = new TcpListener(IPAddress.Loopback, 0);
        free.Start();
        int port = ((IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        var c = SocketFactory.Create("127.0.0.1:" + port, _sink);
        c.Connect();
        Assert.True(NetSink.WaitFor(() => _sink.ConnectErrors.Count == 1));
        Assert.True(_sink.ConnectErrors.TryPeek(out var e));
        Assert.Equal("ConnectionRefused", e.message);
        Assert.Equal((int)SocketError.ConnectionRefused, e.error);
        c.Close();
    }

    /// <summary>
    /// A listener that never accepts, its queue filled: further handshakes are dropped and connects hang. Dispose
    /// the queued sockets, then the listener.
    /// </summary>
    static Socket HangingListener(List<Socket> queued)
    {
        var full = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        full.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        full.Listen(0);
        // A socket that turns writable has connected and taken a place in the queue. The first
        // that does not within 200,000 microseconds (0.2 s) shows that the queue is full. The loop
        // gives up after 16 tries.
        for (bool hangs = false; !hangs && queued.Count < 16;)
        {
            // Non-blocking, so that Connect returns at once with WouldBlock and the Poll below
            // decides how long to wait.
            var q = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
            queued.Add(q);
            try
            {
                q.Connect(full.LocalEndPoint!);
            }
            catch (SocketException started) when (started.SocketErrorCode == SocketError.WouldBlock)
            {
                // under way
            }
            hangs = !q.Poll(200_000, SelectMode.SelectWrite);
        }
        return full;
    }

    [Fact]
    public void A_close_while_the_connect_hangs_reports_it_aborted()
    {
        var queued = new List<Socket>();
        using var full = HangingListener(queued);
        try
        {
            var c = SocketFactory.Create("127.0.0.1:" + ((IPEndPoint)full.LocalEndPoint!).Port, _sink);
            c.Connect();
            // The pause lets the connect get under way; the empty error list then shows that it is
            // hanging and has not failed.
            Thread.Sleep(100);
            Assert.Empty(_sink.ConnectErrors);
            c.Close();
            Assert.True(NetSink.WaitFor(() => _sink.ConnectErrors.Count == 1));
            Assert.True(_sink.ConnectErrors.TryPeek(out var e));
            Assert.Equal(("OperationAborted", (int)SocketError.OperationAborted), e);
            Assert.Equal(0, _sink.Connected);
            Assert.False(c.isConnected);
        }
        finally
        {
            // Runs before the using disposes the listener, which keeps the order HangingListener
            // asks for.
            foreach (var q in queued) q.Dispose();
        }
    }

    [Fact]
    public void A_connect_that_hangs_past_the_timeout_reports_it_timed_out_once()
    {
        var queued = new List<Socket>();
        using var full = HangingListener(queued);
        int old = NetworkSettings.TcpConnectTimeout;
        // Shortened to keep the test fast. The value also appears in the expected warning, so the
        // two must change together.
        NetworkSettings.TcpConnectTimeout = 300;
        try
        {
            var c = SocketFactory.Create("127.0.0.1:" + ((IPEndPoint)full.LocalEndPoint!).Port, _sink);
            c.Connect();
            Assert.True(NetSink.WaitFor(() => _sink.ConnectErrors.Count == 1));
            Assert.True(_sink.ConnectErrors.TryPeek(out var e));
            Assert.Equal(("TimedOut", (int)SocketError.TimedOut), e);
            Assert.False(c.isConnected);
            Assert.Contains(_log.Warnings, l => l.Contains("timed out after 300 ms"));
            // A close after the timeout reports nothing more.
            c.Close();
            Thread.Sleep(100);
            Assert.Single(_sink.ConnectErrors);
            Assert.Equal(0, _sink.Connected);
        }
        finally
        {
            NetworkSettings.TcpConnectTimeout = old;
            foreach (var q in queued) q.Dispose();
        }
    }

    [Fact]
    public void Sends_beyond_what_the_kernel_holds_wait_and_arrive_whole_and_in_order()
    {
        Connect();
        var random = new Random(3);
        var sent = new List<byte[]>();
        // A reader that starts late: the first frames fill the kernel's buffers, the rest queue behind them.
        for (int i = 0; i < 40; i++)
        {
            // Every fourth body has 200,000 bytes, ten in all, so about 2 MB goes out before the
            // peer reads anything. The fixed seed repeats the same sizes and bytes on each run.
            var body = new byte[i % 4 == 0 ? 200_000 : random.Next(1, 3000)];
            random.NextBytes(body);
            var p = new Packet(2, i) { obj = body, sn = i };
            var s = new BitStream(16);
            p.WriteNoLength(s);
            sent.Add(s.GetBytes());
            _client.SendMessageSync(p);
        }
        Thread.Sleep(20);
        Assert.Equal(sent, ReceiveFrames(sent.Count, 1500));
        Assert.True(_client.isConnected);
        Assert.Empty(_log.Exceptions);
    }

    /// <summary>
    /// How the connection ends: by the client's own Close, by an orderly close of the peer, or by a
    /// reset from the peer.
    /// </summary>
    public enum Ending { ClosedHere, PeerCloses, PeerResets }

    [Theory]
    [InlineData(Ending.ClosedHere, (int)SocketError.OperationAborted, null)]
    [InlineData(Ending.PeerCloses, 0, null)]
    [InlineData(Ending.PeerResets, (int)SocketError.ConnectionReset, "find socket error and reconnect ConnectionReset- byte: 0")]
    public void Only_a_socket_error_is_written_to_the_console_as_one(Ending ending, int offlineError, string line)
    {
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Engine.LogCallback onLog = (text, _, _) => lines.Enqueue(text);
        // LogMessage is static, so the handler has to come off in the finally block or it would
        // outlive the test.
        Engine.App.LogMessage += onLog;
        try
        {
            Connect();
            // Bytes received before the end must not show up in the line.
            _peer.Send(Frame(Payload(137, 1)));
            Assert.True(NetSink.WaitFor(() => _sink.Messages.Count == 1));
            switch (ending)
            {
                case Ending.ClosedHere:
                    _client.Close();
                    break;
                case Ending.PeerCloses:
                    _peer.Shutdown(SocketShutdown.Both);
                    _peer.Close();
                    break;
                case Ending.PeerResets:
                    // Lingering for 0 seconds makes Close send a reset instead of an orderly end,
                    // which the client sees as ConnectionReset.
                    _peer.LingerState = new LingerOption(true, 0);
                    _peer.Close();
                    break;
            }
            Assert.True(NetSink.WaitFor(() => _sink.Offline == 1));
            Thread.Sleep(50);
            Assert.Equal(1, _sink.Offline);
            Assert.Equal(offlineError, _sink.OfflineError);
            Assert.False(_client.isConnected);
            var found = lines.Where(l => l.StartsWith("find socket error")).ToArray();
            Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, found);
        }
        finally
        {
            Engine.App.LogMessage -= onLog;
        }
    }

    [Fact]
    public void A_close_while_pieces_are_on_their_way_ends_the_send_and_the_connection()
    {
        // A peer that reads slowly keeps pieces in flight; the close lands before, between or during them.
        var random = new Random(7);
        for (int round = 0; round < 40; round++)
        {
            // Both counters start over each round, because Connect waits for Connected == 1 and
            // the end of the round for Offline == 1.
            _sink.Offline = 0;
            _sink.Connected = 0;
            Connect();
            _peer.ReceiveTimeout = 10_000;
            // Bytes that do not compress: the frame stays about 300 KB.
            var body = new byte[300_000];
            random.NextBytes(body);
            _client.SendMessageSync(new Packet(2, round) { obj = body });
            var chunk = new byte[1024];
            // Zero to seven reads of at most 1 KB, and in every third round a sleep of up to 2 ms,
            // move the close to different moments of the send.
            int reads = random.Next(0, 8);
            for (int i = 0; i < reads; i++)
                _peer.Receive(chunk);
            if (round % 3 == 0) Thread.Sleep(random.Next(0, 3));
            _client.Close();
            _client.SendMessageSync(new Packet(2, round) { obj = 1 });
            // The socket is closed in the end, also when a piece was in flight: the peer reads to the end.
            int n;
            try
            {
                // Reads until the client's end is closed. If it never closes, the 10-second
                // timeout throws a SocketException that the filter below does not catch, and the
                // test fails.
                while ((n = _peer.Receive(chunk)) > 0) { }
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
            {
                // the unsent rest was dropped
            }
            _peer.Dispose();
            Assert.True(NetSink.WaitFor(() => _sink.Offline == 1));
        }
        // Such an exception in the log would mean that the send path had touched the socket after
        // it was disposed.
        Assert.DoesNotContain(_log.Exceptions.ToArray(), e => e is ObjectDisposedException);
    }

    [Fact]
    public void A_sink_that_refuses_gets_nothing_and_a_close_reports_offline_later()
    {
        _sink.Receive = false;
        Connect();
        _peer.Send(Frame(Payload(5, 1)));
        Thread.Sleep(50);
        Assert.Empty(_sink.Messages);
        _client.Close();
        Assert.False(_client.isConnected);
        // Checked right after Close returns: the call itself reports nothing to this sink.
        Assert.Equal(0, _sink.Offline);
    }
}
