using System.Net.Sockets;

namespace Network;

/// <summary>
/// The double-buffered sender of a TCP client: packets accumulate in <c>WriteStream</c> while <c>SendStream</c> is
/// on its way; at most one send in flight. Every member is used under the lock of this object.
/// </summary>
public class SyncSend
{
    internal readonly SocketAsyncEventArgsEx sendAsyncEventArgs;
    readonly Socket mSocket;
    internal bool isSend;
    internal BitStream WriteStream = new BitStream(1024);
    internal BitStream SendStream = new BitStream(1024);

    public SyncSend(Socket socket, Action<SocketAsyncEventArgs> completed)
    {
        mSocket = socket;
        sendAsyncEventArgs = new SocketAsyncEventArgsEx(socket, completed);
    }

    /// <summary>Whether this sender sends on <paramref name="socket"/>.</summary>
    internal bool Owns(Socket socket) => mSocket == socket;

    /// <summary>Closes the socket, at once or when the send in flight ends; later sends send nothing.</summary>
    internal void Close() => sendAsyncEventArgs.Close();

    /// <summary>Starts sending what has accumulated unless a send is in flight. Call under the lock.</summary>
    /// <exception cref="SocketException">The send failed at once.</exception>
    public void Send()
    {
        if (isSend || !mSocket.Connected || WriteStream.WritePos == 0) return;
        if (sendAsyncEventArgs.Send(WriteStream))
        {
            isSend = true;
            (WriteStream, SendStream) = (SendStream, WriteStream);
        }
        else
        {
            WriteStream.Reset();
        }
    }
}
