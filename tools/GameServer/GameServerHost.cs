/*
 * Runs the demo protocol over two transports that share one answering path. The constructor
 * prepares the description blob, opens the TCP listener, starts the web server and begins
 * accepting, so a host returned by Start is already serving. TCP messages come in through TcpPeer
 * and WebSocket messages through ServeWebSocket; both call Handle, which reads the header, lets
 * Answer pick the reply and returns null when nothing is to be sent. Per-connection buffers and
 * packets are reused from message to message, while the blob, its digest and the log are shared by
 * all connections. DisposeAsync cancels the shared token first, which ends the loops of both
 * transports.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Hot.NetProto;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Network;
using Network.Protocol;

namespace GameServer;

/// <summary>
/// The demo game server: TCP (length-framed packets) and WebSocket (one packet per message, at "/game") on one
/// address, answering the demo protocol and logging one line per message (identifiers only, never contents).
/// </summary>
public sealed class GameServerHost : IAsyncDisposable
{
    readonly TcpListener _listener;
    readonly WebApplication _web;
    readonly TextWriter _log;
    readonly byte[] _blob;
    readonly string _blobMd5;
    readonly CancellationTokenSource _stop = new();
    readonly Task _accepting;

    GameServerHost(IPAddress host, int tcpPort, int wsPort, TextWriter log)
    {
        _log = log;
        Kp.NetProto.Help.Init();
        // The blob and its digest are made once, and the server describes its own protocol from
        // the same bytes it hands to clients. This comes before either transport opens, so no
        // request can arrive ahead of it.
        _blob = DemoProtocol.Blob();
        _blobMd5 = Md5.MD5Encode(_blob, 0, _blob.Length);
        ProtocolHelper.Describe(_blob);

        _listener = new TcpListener(host, tcpPort);
        _listener.Start();
        // Read back after Start because a requested port of 0 lets the system choose one; WsPort
        // is read back after StartAsync for the same reason.
        TcpPort = ((IPEndPoint)_listener.LocalEndpoint).Port;

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(o => o.Listen(host, wsPort));
        _web = builder.Build();
        // Must come before Run, which ends the pipeline: without this middleware
        // IsWebSocketRequest would be false and ServeWebSocket would answer 404.
        _web.UseWebSockets();
        _web.Run(ServeWebSocket);
        _web.StartAsync().GetAwaiter().GetResult();
        var addresses = _web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses;
        WsPort = new Uri(addresses.First()).Port;
        Host = host;
        _accepting = AcceptLoop();
    }

    /// <summary>Cancelled when the host is asked to stop (Ctrl+C, SIGTERM).</summary>
    public CancellationToken Stopping => _web.Lifetime.ApplicationStopping;

    public IPAddress Host { get; }
    public int TcpPort { get; }
    public int WsPort { get; }
    public string TcpAddress => Host + ":" + TcpPort;
    public string WsAddress => "ws://" + Host + ":" + WsPort + "/game";

    public static GameServerHost Start(IPAddress host, int tcpPort, int wsPort, TextWriter log) => new(host, tcpPort, wsPort, log);

    /// <summary>
    /// Cancelling _stop makes the pending accept throw, and the filter takes that as the normal end
    /// of the loop. The task is kept in _accepting so that DisposeAsync can wait for it.
    /// </summary>
    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            // Turns off Nagle's algorithm, so small replies are not held back to be merged, which
            // would distort round-trip timing.
            socket.NoDelay = true;
            _ = new SocketClient(socket, new TcpPeer(this), null);
        }
    }

    // One per connection; its messages arrive one at a time on the connection's receive thread.
    sealed class TcpPeer : SocketClientEvent
    {
        readonly GameServerHost _host;
        /// <summary>
        /// Reused for each message of this connection, which works because messages arrive one at a
        /// time; sharing a peer between sockets would mix up their packets.
        /// </summary>
        readonly Packet _header = new();
        readonly RawPacket _echo = new();
        string _name;

        public TcpPeer(GameServerHost host) => _host = host;

        string Name(ISocketClient socket) => _name ??= "tcp " + socket.mAddress + ":" + socket.mPort;

        public bool OnConnected(ISocketClient socket) => true;

        public void OnConnectedError(ISocketClient socket, string message, int error) { }

        public void OnOffline(ISocketClient socket, int error) => _host.Line(Name(socket) + " offline " + error);

        public void OnRecMessage(ISocketClient socket, BitStream stream)
        {
            var reply = _host.Handle(Name(socket), stream, _header, _echo);
            // The reply may be _echo, which points into this stream's buffer, so it is handed over
            // before control goes back to the receiver.
            if (reply != null) socket.SendMessageSync(reply);
        }
    }

    async Task ServeWebSocket(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest || context.Request.Path != "/game")
        {
            context.Response.StatusCode = 404;
            return;
        }
        using var ws = await context.WebSockets.AcceptWebSocketAsync();
        string peer = "ws " + context.Connection.RemoteIpAddress + ":" + context.Connection.RemotePort;
        var chunk = new byte[8192];
        var message = new MemoryStream();
        var send = new BitStream(256);
        var header = new Packet();
        var echo = new RawPacket();
        try
        {
            for (;;)
            {
                // One receive yields at most 8192 bytes, so a message of 20000 bytes takes at
                // least three; the parts collect in message until EndOfMessage.
                var r = await ws.ReceiveAsync(chunk, _stop.Token);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", default);
                    break;
                }
                // Checked before the part is added, so message never grows past the limit; a
                // message of exactly MaxFrameLength bytes still passes.
                if (message.Length + r.Count > NetworkSettings.MaxFrameLength)
                {
                    await ws.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "too big", default);
                    break;
                }
                message.Write(chunk, 0, r.Count);
                if (!r.EndOfMessage) continue;
                // ToArray copies the bytes, so emptying message below does not disturb an echo
                // reply that still refers to them.
                var reply = Handle(peer, BitStream.CreateReader(message.ToArray()), header, echo);
                // Emptied before the null check; otherwise an unanswered message would stay in
                // front of the next one.
                message.SetLength(0);
                if (reply == null) continue;
                send.Reset();
                // No length prefix here, since WebSocket marks message ends itself; TCP replies
                // carry one.
                reply.WriteNoLength(send);
                await ws.SendAsync(send.Buffer.AsMemory(0, send.WritePos), WebSocketMessageType.Binary, true, _stop.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // the peer went away or the server stops
        }
        Line(peer + " offline");
    }

    /// <summary>
    /// Answers one packet, its header read into <paramref name="packet"/>; a bench packet is answered with
    /// <paramref name="echo"/> pointing at its bytes, to be sent before the stream changes. A malformed packet is
    /// logged and answered with nothing.
    /// </summary>
    IPacket Handle(string peer, BitStream stream, Packet packet, RawPacket echo)
    {
        try
        {
            // Taken before Read moves the position, because an echo must include the header: with
            // start 4 and WritePos 24, 20 bytes go back.
            int start = stream.ReadPos;
            packet.Read(stream);
            if (packet.moduleid == DemoProtocol.ModuleBench && packet.cmdid == DemoProtocol.CmdBenchEcho)
            {
                echo.Set(stream.Buffer, start, stream.WritePos - start);
                return echo;
            }
            var body = packet.ReadBody(stream);
            object reply = Answer(packet, body);
            Line(peer + " " + packet.toString() + (reply == null ? " (no answer)" : " -> " + reply.GetType().Name));
            // Repeats the request's module, command and sn, so the client can match the reply to
            // its request.
            return reply == null ? null : new Packet(packet.moduleid, packet.cmdid) { sn = packet.sn, obj = reply };
        }
        catch (Exception e)
        {
            Line(peer + " " + packet.toString() + " malformed: " + e.GetType().Name);
            return null;
        }
    }

    /// <summary>
    /// Picks the reply by module and command; null means no answer, as for an unknown command or a
    /// body that deserializes to null.
    /// </summary>
    object Answer(Packet packet, byte[] body)
    {
        if (packet.moduleid == DemoProtocol.ModuleSystem && packet.cmdid == DemoProtocol.CmdDescribe)
        {
            // A digest that is missing or different gets the whole blob; a match gets an empty
            // array, which is still a reply, unlike null.
            var md5 = ProtocolHelper.DeserializeObject(typeof(string), body, 0, body.Length) as string;
            return md5 == _blobMd5 ? Array.Empty<byte>() : _blob;
        }
        if (packet.moduleid != DemoProtocol.ModuleGame) return null;
        switch (packet.cmdid)
        {
            case DemoProtocol.CmdLogin:
                var login = ProtocolHelper.DeserializeObject<LoginRequest>(body, 0, body.Length);
                if (login == null) return null;
                bool ok = !string.IsNullOrEmpty(login.account);
                return new LoginReply { code = ok ? 0 : 1, content = ok ? "welcome, " + login.account : "no account" };
            case DemoProtocol.CmdEcho:
                return ProtocolHelper.DeserializeObject<EchoText>(body, 0, body.Length);
            case DemoProtocol.CmdList:
                var req = ProtocolHelper.DeserializeObject<ItemListRequest>(body, 0, body.Length);
                if (req == null) return null;
                var list = new GameItemList();
                string[] names = { "sword", "shield", "potion" };
                // The count is held to 0 to 100, so -3 gives an empty list and 1000 gives 100
                // items. A count of 5 gives sword, shield, potion, sword, shield with ids 1 to 5.
                for (int i = 0; i < Math.Clamp(req.count, 0, 100); i++)
                    list.items.Add(new GameItem { id = i + 1, name = names[i % 3], kind = (GameItemKind)(i % 3) });
                return list;
        }
        return null;
    }

    void Line(string text)
    {
        // Connections log concurrently, and the lock keeps their lines from mixing.
        lock (_log) _log.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff") + " " + text);
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelled before the listener stops, so AcceptLoop sees a requested stop rather than a
        // failure. It also ends open WebSocket loops, which StopAsync would otherwise wait for.
        _stop.Cancel();
        _listener.Stop();
        try
        {
            await _accepting;
        }
        catch
        {
            // stopped
        }
        await _web.StopAsync();
        await _web.DisposeAsync();
    }

    /// <summary>A received packet sent back as it came (header and body untouched).</summary>
    sealed class RawPacket : IPacket
    {
        /// <summary>
        /// A reference into the received buffer, not a copy: the packet must be written out before
        /// that buffer is reused.
        /// </summary>
        byte[] _bytes;
        int _start;
        int _length;

        public void Set(byte[] bytes, int start, int length)
        {
            _bytes = bytes;
            _start = start;
            _length = length;
        }

        public short moduleid => DemoProtocol.ModuleBench;
        public short cmdid => DemoProtocol.CmdBenchEcho;
        public object obj { get; set; }
        public long sn { get; set; }

        public void Write(BitStream stream)
        {
            // The prefix counts the bytes after it and not itself: a 20-byte packet is written as
            // the length 20, then its 20 bytes.
            stream.WriteInt(Converter.GetBigEndian(_length));
            stream.Write(_bytes, _start, _length);
        }

        public void WriteNoLength(BitStream stream) => stream.Write(_bytes, _start, _length);
    }
}
