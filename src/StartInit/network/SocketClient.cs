using System.Net;
using System.Net.Sockets;

namespace Network;

/// <summary>
/// The TCP client: a connect on a thread of its own, framed packets through the double-buffered sender, frames cut
/// from the received bytes by their 4-byte big-endian length and handed to the sink on the receive thread, and the
/// loss of the connection reported once. A frame length above <see cref="NetworkSettings.MaxFrameLength"/> or below 0 closes
/// the connection.
/// </summary>
public partial class SocketClient : ISocketClient
{
    volatile Socket mSocket;
    string _address;
    int _port;
    SocketClientEvent _dispatcher;
    object _userToken;
    readonly AddressFamily family;
    readonly byte[] mTemp = new byte[8192];
    readonly BitStream mRecevieStream = new BitStream(1024);
    volatile SyncSend mSync;
    readonly object offline_lock = new object();
    bool isOffline;

    public SocketClient(string address, int port, SocketClientEvent dis, AddressFamily family)
    {
        _address = address;
        _port = port;
        _dispatcher = dis;
        this.family = family;
    }

    /// <summary>Wraps a connected socket, calls <paramref name="onStartReceiving"/> and starts receiving.</summary>
    public SocketClient(Socket socket, SocketClientEvent dis, Action<SocketClient> onStartReceiving) : this(socket, dis)
    {
        onStartReceiving?.Invoke(this);
        StartReceiving(null);
    }

    /// <summary>Wraps a connected socket, which is switched to non-blocking; receiving is not started.</summary>
    public SocketClient(Socket socket, SocketClientEvent dis)
    {
        socket.Blocking = false;
        mSocket = socket;
        _dispatcher = dis;
        family = socket.AddressFamily;
        if (socket.RemoteEndPoint is IPEndPoint ep)
        {
            _address = ep.Address.ToString();
            _port = ep.Port;
        }
        mSync = new SyncSend(socket, OnSendAsync);
    }

    public SocketClientEvent mDispatcher
    {
        get => _dispatcher;
        set => _dispatcher = value;
    }

    public string remote_ip => _address;
    public string mAddress => _address;
    public int mPort => _port;

    public object user_token
    {
        get => _userToken;
        set => _userToken = value;
    }

    public bool isConnected => mSocket is { Connected: true };

    public void GetReconnection(out byte send_seq, out byte rec_seq, List<CachePack> packs) => throw new NotSupportedException("GetReconnection");

    /// <summary>
    /// Opens the socket and connects on a thread of the client's own. The socket is then switched to non-blocking,
    /// so that sends and receives go straight to the kernel (see <see cref="SocketAsyncEventArgsEx"/>): a connect
    /// through the platform's asynchronous operations would tie the socket to its event thread, which then wakes
    /// on every arrival beside the receive thread and about doubles the round trip (TcpRoundTripBench). A close
    /// during the connect aborts it.
    /// </summary>
    public void Connect()
    {
        try
        {
            var socket = new Socket(family, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            mSocket = socket;
            var endPoint = new IPEndPoint(IPAddress.Parse(_address), _port);
            var thread = new Thread(static o =>
            {
                var a = (object[])o;
                ((SocketClient)a[0]).ConnectOn((Socket)a[1], (IPEndPoint)a[2]);
            })
            {
                IsBackground = true,
                Name = "SocketClient connect " + _address + ":" + _port,
            };
            thread.Start(new object[] { this, socket, endPoint });
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    void ConnectOn(Socket socket, IPEndPoint endPoint)
    {
        var error = SocketError.Success;
        // Past the timeout the socket is closed, which aborts the connect; the gate decides between the two.
        var gate = new object();
        bool done = false, timedOut = false;
        using var timer = new Timer(_ =>
        {
            lock (gate)
            {
                if (done || Interlocked.CompareExchange(ref mSocket, null, socket) != socket) return;
                timedOut = true;
            }
            try
            {
                socket.Close();
            }
            catch
            {
                // closing anyway
            }
        }, null, Math.Max(1, NetworkSettings.TcpConnectTimeout), Timeout.Infinite);
        try
        {
            socket.Connect(endPoint);
            socket.Blocking = false;
        }
        catch (SocketException e)
        {
            error = e.SocketErrorCode;
        }
        catch (ObjectDisposedException)
        {
            error = SocketError.OperationAborted;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            error = SocketError.SocketError;
        }
        lock (gate) done = true;
        if (timedOut)
        {
            Log.Warning("connect to " + _address + ":" + _port + " timed out after " + NetworkSettings.TcpConnectTimeout + " ms");
            OnConnect(socket, SocketError.TimedOut);
            return;
        }
        // Closed here while connecting (or just after): whatever the aborted connect said.
        if (mSocket != socket)
        {
            if (error == SocketError.Success) return;
            error = SocketError.OperationAborted;
        }
        OnConnect(socket, error);
    }

    void OnConnect(Socket socket, SocketError error)
    {
        if (error != SocketError.Success)
        {
            try
            {
                _dispatcher.OnConnectedError(this, error.ToString(), (int)error);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
            return;
        }
        if (mSocket != socket) return;
        var sync = new SyncSend(socket, OnSendAsync);
        mSync = sync;
        // A Close that ran before the sender was published closed the socket itself; the sender must refuse too.
        if (mSocket != socket)
        {
            sync.Close();
            return;
        }
        bool receive;
        try
        {
            receive = _dispatcher.OnConnected(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            Close();
            return;
        }
        if (receive) StartReceiving(null);
    }

    /// <summary>
    /// Shuts the socket down both ways, closes and forgets it. Errors while closing are ignored. While a send is in
    /// flight the sender closes the socket when that send ends, so that no piece starts on a closed socket.
    /// </summary>
    public void Close()
    {
        var socket = Interlocked.Exchange(ref mSocket, null);
        if (socket == null) return;
        try
        {
            if (socket.Connected) socket.Shutdown(SocketShutdown.Both);
        }
        catch
        {
            // closing anyway
        }
        var sync = mSync;
        if (sync != null && sync.Owns(socket))
        {
            sync.Close();
            return;
        }
        try
        {
            socket.Close();
        }
        catch
        {
            // closed
        }
    }

    /// <summary>Reports the loss of the connection to the sink, once in the client's life.</summary>
    void OnOffline(int error)
    {
        lock (offline_lock)
        {
            if (isOffline) return;
            isOffline = true;
        }
        try
        {
            _dispatcher.OnOffline(this, error);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
