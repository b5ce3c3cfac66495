using XTools;

namespace Network;

/// <summary>
/// The WebSocket client: one packet per binary message, without the length prefix. Everything reaches the sink on
/// the main thread, in the late-update pass of <see cref="TimerMgrObj"/>: the adapter's threads only queue
/// messages and set flags.
/// </summary>
public class WebSocketClient : ISocketClient
{
    public enum State
    {
        Null = 0,
        Connecting = 1,
        Connected = 2,
    }

    WebSocket mSocket;
    string _address;
    int _port;
    SocketClientEvent _dispatcher;
    object _userToken;
    State state;
    BitStream mRecevieStream;
    readonly Action<IPacket> SendMessageSyncAction;
    BitStream mSendStream;

    public WebSocketClient(string address, SocketClientEvent dis)
    {
        _address = address;
        _dispatcher = dis;
        SendMessageSyncAction = OnSendMessageSync;
    }

    public SocketClientEvent mDispatcher
    {
        get => _dispatcher;
        set => _dispatcher = value;
    }

    public string remote_ip => throw new NotSupportedException("remote_ip");
    public string mAddress => _address;
    public int mPort => _port;

    public object user_token
    {
        get => _userToken;
        set => _userToken = value;
    }

    /// <summary>True from <see cref="Connect()"/> until <see cref="Close"/>, also while connecting.</summary>
    public bool isConnected => mSocket != null;

    public void GetReconnection(out byte send_seq, out byte rec_seq, List<CachePack> packs) => throw new NotSupportedException("GetReconnection");

    public void Connect(string ip, int port)
    {
        _address = ip;
        _port = port;
        Connect();
    }

    public void Connect()
    {
        try
        {
            var timers = TimerMgrObj.Instance ?? throw new InvalidOperationException("TimerMgrObj is not created");
            var ws = new WebSocket(new Uri(_address));
            mSocket = ws;
            ws.BeginConnect();
            state = State.Connecting;
            timers.AddLateUpdate(static c => c.Update(), this);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>The per-frame poll; false (drop me) once closed.</summary>
    public bool Update()
    {
        if (state == State.Null) return false;
        try
        {
            CheckState();
        }
        catch (Exception e)
        {
            // The poll goes on whatever one frame's work met.
            Log.Exception(e);
        }
        return true;
    }

    void CheckState()
    {
        var ws = mSocket;
        if (ws == null) return;
        switch (state)
        {
            case State.Connecting:
                if (ws.isConnected)
                {
                    state = State.Connected;
                    mSendStream = new BitStream(256);
                    mRecevieStream = new BitStream((byte[])null);
                    try
                    {
                        _dispatcher.OnConnected(this);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                        Close();
                    }
                }
                else if (ws.error != null)
                {
                    LogFailure(ws);
                    try
                    {
                        _dispatcher.OnConnectedError(this, ws.error, -1);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                    Close();
                }
                break;
            case State.Connected:
                // What arrives during the delivery waits for the next frame.
                for (int n = ws.queued; n > 0; n--)
                {
                    var message = ws.Recv();
                    if (message == null) break;
                    var stream = mRecevieStream;
                    stream.Reset(message);
                    stream.WritePos = message.Length;
                    try
                    {
                        _dispatcher.OnRecMessage(this, stream);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                    stream.Reset(null);
                    if (state == State.Null) return;
                }
                // The error comes after the last message it follows: read it first.
                if (ws.error != null && ws.queued == 0)
                {
                    LogFailure(ws);
                    Close();
                }
                break;
        }
    }

    // The reason of a connection that failed (not one the server or this client closed), once per connection.
    void LogFailure(WebSocket ws)
    {
        if (ws.failed) Log.Error("websocket {0}: {1}", _address, ws.error);
    }

    public void SendMessageSync(IPacket packet) => SendMessageSyncAction(packet);

    void OnSendMessageSync(IPacket packet)
    {
        if (state != State.Connected) return;
        try
        {
            var stream = mSendStream;
            packet.WriteNoLength(stream);
            mSocket.Send(stream.GetBytes());
            stream.Reset();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Close();
        }
    }

    /// <summary>Closes and reports by the state it was in: connecting → connect error "close", connected → offline.</summary>
    public void Close()
    {
        var ws = mSocket;
        if (ws == null) return;
        var was = state;
        // Dropped first, so a sink that closes again from its callback reports nothing twice.
        state = State.Null;
        mSocket = null;
        mRecevieStream = null;
        mSendStream = null;
        try
        {
            ws.Close();
        }
        catch
        {
            // closing anyway
        }
        try
        {
            if (was == State.Connecting) _dispatcher.OnConnectedError(this, "close", -1);
            else if (was == State.Connected) _dispatcher.OnOffline(this, -1);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
