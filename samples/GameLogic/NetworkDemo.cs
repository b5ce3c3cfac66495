using Engine;
using GameBase;
using Hot.NetProto;
using Network;
using Network.Protocol;

namespace GameLogic;

/// <summary>
/// The sample's talk with the demo game server at the configuration's "game_server" address (TCP "host:port" or a
/// ws:// address): fetch the protocol description (the cached one when the server's digest matches), log in, ask
/// for the item list, and show the replies on the main screen. Without an address, or when the server cannot be
/// reached, it shows "offline" and the game goes on. Every reply is handled on the main thread.
/// </summary>
public sealed class NetworkDemo : SocketClientEvent
{
    public const string AddressKey = "game_server";
    public const short ModuleSystem = 0;
    public const short CmdDescribe = 1;
    public const short ModuleGame = 1;
    public const short CmdLogin = 1;
    public const short CmdList = 3;

    ISocketClient _client;
    long _sn;

    /// <summary>The status line on the main screen.</summary>
    public Text StatusText { get; private set; }

    /// <summary>The login reply's text once it came; null before.</summary>
    public string Reply { get; private set; }

    public static NetworkDemo Start(Transform root, Font font)
    {
        var demo = new NetworkDemo();
        demo.StatusText = UiFactory.Text(root, "Network", new Rect(700f, 660f, 560f, 32f), font, 22, "");
        string address = ABServerInfo.current.customValues?.GetValueOrDefault(AddressKey)?.Trim();
        if (string.IsNullOrEmpty(address))
        {
            demo.Show("offline");
            return demo;
        }
        demo.Show("connecting " + address);
        Kp.NetProto.Help.Init();
        try
        {
            demo._client = SocketFactory.Create(address, demo);
            demo._client.Connect();
        }
        catch (Exception e)
        {
            Log.Warning("game server {0}: {1}", address, e.Message);
            demo.Show("offline");
        }
        return demo;
    }

    public void Stop()
    {
        var c = _client;
        _client = null;
        c?.Close();
    }

    void Show(string text)
    {
        if (StatusText) StatusText.Content = text;
    }

    void Send(short module, short cmd, object message)
        => _client?.SendMessageSync(new Packet(module, cmd) { sn = ++_sn, obj = message });

    // TCP calls these on its I/O threads, WebSocket on the main thread: everything moves to the main thread.
    static void OnMain(Action<object> action, object state)
    {
        if (MainThread.IsMainThread) action(state);
        else MainThread.Post(action, state);
    }

    public bool OnConnected(ISocketClient socket)
    {
        OnMain(static s => ((NetworkDemo)s).Connected(), this);
        return true;
    }

    public void OnConnectedError(ISocketClient socket, string message, int error)
        => OnMain(static s => ((NetworkDemo)s).Show("offline"), this);

    public void OnOffline(ISocketClient socket, int error) => OnMain(static s => ((NetworkDemo)s).Show("offline"), this);

    public void OnRecMessage(ISocketClient socket, BitStream stream)
    {
        var packet = new Packet();
        packet.Read(stream);
        byte[] body = packet.ReadBody(stream);
        OnMain(static s =>
        {
            var (demo, p, b) = ((NetworkDemo, Packet, byte[]))s;
            demo.Received(p, b);
        }, (this, packet, body));
    }

    void Connected()
    {
        Show("connected");
        ProtoDescribe.GetCurrent(out _, out string md5);
        Send(ModuleSystem, CmdDescribe, md5 ?? "");
    }

    void Received(Packet packet, byte[] body)
    {
        if (packet.moduleid == ModuleSystem && packet.cmdid == CmdDescribe)
        {
            var blob = ProtocolHelper.DeserializeObject(typeof(byte[]), body, 0, body.Length) as byte[];
            if (!UseDescription(blob)) return;
            Send(ModuleGame, CmdLogin, new LoginRequest { account = "player", version = 1 });
            return;
        }
        if (packet.moduleid != ModuleGame) return;
        if (packet.cmdid == CmdLogin)
        {
            var reply = ProtocolHelper.DeserializeObject<LoginReply>(body, 0, body.Length);
            if (reply == null) return;
            Reply = reply.content;
            Log.Debug("game server: login answered, code {0}", reply.code);
            Show("服务器: " + reply.content);
            if (reply.isSucc) Send(ModuleGame, CmdList, new ItemListRequest { count = 3 });
        }
        else if (packet.cmdid == CmdList)
        {
            var list = ProtocolHelper.DeserializeObject<GameItemList>(body, 0, body.Length);
            if (list == null) return;
            Log.Debug("game server: {0} items", list.items.Count);
            Show("服务器: " + Reply + "  物品: " + string.Join(", ", list.items.Select(i => i.name)));
        }
    }

    // An empty blob means the cached description is current.
    bool UseDescription(byte[] blob)
    {
        try
        {
            if (blob is { Length: > 0 })
            {
                ProtocolHelper.Describe(blob);
                ProtoDescribe.Save(blob, 0, blob.Length);
                return true;
            }
            if (ProtoDescribe.GetCurrent(out var cached, out _) && cached != null)
            {
                ProtocolHelper.Describe(cached);
                return true;
            }
        }
        catch (Exception e)
        {
            Log.Error("protocol description refused: {0}", e.Message);
        }
        Show("offline");
        Stop();
        return false;
    }
}
