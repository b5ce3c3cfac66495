using System.Net.Sockets;

namespace Network;

/// <summary>
/// The reusable send operation of a TCP client: sends a stream's bytes in pieces of at most <see cref="maxValue"/>,
/// one piece in flight, in a loop (pieces that complete at once are followed without recursion), and checks the
/// result of every piece. On a non-blocking socket a piece goes to the kernel on the calling thread and only what
/// the kernel cannot take now waits in the platform's send, so a socket that is never kept waiting never joins the
/// platform's event thread. It also owns the socket's disposal: <see cref="Close"/> while a send is in flight leaves
/// the socket to the send, which disposes it after its last piece, so no piece ever starts on a disposed socket.
/// </summary>
public class SocketAsyncEventArgsEx
{
    public const int maxValue = 2048;

    const int InFlight = 1;
    const int Closing = 2;

    readonly Action<SocketAsyncEventArgs> Completed;
    readonly Socket mSocket;
    readonly SocketAsyncEventArgs args = new SocketAsyncEventArgs();
    BitStream stream;
    int _offset;
    int _end;
    int _piece;
    // InFlight from the start of a send to its end; Closing once closed. Changed only by interlocked operations.
    int _state;

    public SocketAsyncEventArgsEx(Socket socket, Action<SocketAsyncEventArgs> completed)
    {
        mSocket = socket;
        Completed = completed;
        args.Completed += OnSendAsync;
    }

    /// <summary>The socket this operation sends on.</summary>
    public Socket socket => mSocket;

    /// <summary>
    /// Starts sending bytes [0, write position) of the stream and answers whether the send is still pending; when it
    /// is, <c>Completed</c> runs once at its end (with the stream in the user-token slot, or a socket error). After
    /// <see cref="Close"/> nothing is sent and the answer is false.
    /// </summary>
    /// <exception cref="SocketException">A piece failed at once.</exception>
    public bool Send(BitStream s)
    {
        if (Interlocked.CompareExchange(ref _state, InFlight, 0) != 0) return false;
        if (stream != null) Log.Error("stream != null");
        stream = s;
        _offset = 0;
        _end = s.WritePos;
        var error = SendPieces(out bool pending);
        if (pending) return true;
        stream = null;
        EndFlight();
        if (error != SocketError.Success) throw new SocketException((int)error);
        return false;
    }

    /// <summary>
    /// Closes the socket now, or, while a send is in flight, when that send ends (its next piece fails on the
    /// shut-down socket). Later sends send nothing. Errors while closing are ignored.
    /// </summary>
    public void Close()
    {
        int was = Interlocked.Or(ref _state, Closing);
        if ((was & (InFlight | Closing)) == 0) DisposeSocket();
    }

    void EndFlight()
    {
        int was = Interlocked.And(ref _state, ~InFlight);
        if ((was & Closing) != 0) DisposeSocket();
    }

    void DisposeSocket()
    {
        try
        {
            mSocket.Close();
        }
        catch
        {
            // closed
        }
    }

    // Starts pieces until one is pending, all are sent, or one fails. On a non-blocking socket each piece first goes
    // straight to the kernel on this thread; only what the kernel cannot take now waits in a platform send.
    SocketError SendPieces(out bool pending)
    {
        while (_offset < _end)
        {
            _piece = Math.Min(maxValue, _end - _offset);
            if (!mSocket.Blocking)
            {
                int sent;
                SocketError now;
                try
                {
                    sent = mSocket.Send(stream.Buffer, _offset, _piece, SocketFlags.None, out now);
                }
                catch (SocketException e)
                {
                    pending = false;
                    return e.SocketErrorCode;
                }
                if (sent > 0) _offset += sent;
                if (now == SocketError.Success)
                {
                    if (sent > 0) continue;
                    pending = false;
                    return SocketError.ConnectionReset;
                }
                if (now != SocketError.WouldBlock)
                {
                    pending = false;
                    return now;
                }
                if (_offset >= _end) break;
                _piece = Math.Min(maxValue, _end - _offset);
            }
            args.SetBuffer(stream.Buffer, _offset, _piece);
            bool started;
            try
            {
                started = mSocket.SendAsync(args);
            }
            catch (SocketException e)
            {
                pending = false;
                return e.SocketErrorCode;
            }
            if (started)
            {
                pending = true;
                return SocketError.Success;
            }
            var error = PieceDone();
            if (error != SocketError.Success)
            {
                pending = false;
                return error;
            }
        }
        pending = false;
        return SocketError.Success;
    }

    SocketError PieceDone()
    {
        if (args.SocketError != SocketError.Success) return args.SocketError;
        if (args.BytesTransferred <= 0) return SocketError.ConnectionReset;
        _offset += args.BytesTransferred;
        return SocketError.Success;
    }

    void OnSendAsync(object sender, SocketAsyncEventArgs e)
    {
        var error = PieceDone();
        if (error == SocketError.Success)
        {
            error = SendPieces(out bool pending);
            if (pending) return;
        }
        e.UserToken = stream;
        stream = null;
        if (error != SocketError.Success && e.SocketError == SocketError.Success) e.SocketError = error;
        EndFlight();
        Completed(e);
    }

    public void Dispose() => args.Dispose();
}
