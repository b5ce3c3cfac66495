using System.Net.Sockets;

namespace Network;

/// <summary>
/// The reusable send operation of a TCP client: sends a stream's bytes in pieces of at most <see cref="maxValue"/>,
/// one piece in flight, in a loop (pieces that complete at once are followed without recursion), and checks the
/// result of every piece.
/// </summary>
public class SocketAsyncEventArgsEx
{
    public const int maxValue = 2048;

    readonly Action<SocketAsyncEventArgs> Completed;
    readonly Socket mSocket;
    readonly SocketAsyncEventArgs args = new SocketAsyncEventArgs();
    BitStream stream;
    int _offset;
    int _end;
    int _piece;

    public SocketAsyncEventArgsEx(Socket socket, Action<SocketAsyncEventArgs> completed)
    {
        mSocket = socket;
        Completed = completed;
        args.Completed += OnSendAsync;
    }

    /// <summary>
    /// Starts sending bytes [0, write position) of the stream and answers whether the send is still pending; when it
    /// is, <c>Completed</c> runs once at its end (with the stream in the user-token slot, or a socket error).
    /// </summary>
    /// <exception cref="SocketException">A piece failed at once.</exception>
    public bool Send(BitStream s)
    {
        if (stream != null) Log.Error("stream != null");
        stream = s;
        _offset = 0;
        _end = s.WritePos;
        var error = SendPieces(out bool pending);
        if (pending) return true;
        stream = null;
        if (error != SocketError.Success) throw new SocketException((int)error);
        return false;
    }

    // Starts pieces until one is pending, all are sent, or one fails.
    SocketError SendPieces(out bool pending)
    {
        while (_offset < _end)
        {
            _piece = Math.Min(maxValue, _end - _offset);
            args.SetBuffer(stream.Buffer, _offset, _piece);
            if (mSocket.SendAsync(args))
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
        Completed(e);
    }

    public void Dispose() => args.Dispose();
}
