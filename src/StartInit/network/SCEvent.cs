/*
 * Turns up to four delegates into an event sink, each interface method forwarding to its field,
 * which is read at call time, so a callback replaced later takes effect from the next event.
 */
namespace Network;

/// <summary>A <see cref="SocketClientEvent"/> of four optional callbacks.</summary>
public class SCEvent : SocketClientEvent
{
    /// <summary>
    /// False leaves a TCP connection open but starts no receive thread, so no messages arrive.
    /// </summary>
    public delegate bool OnConnect(ISocketClient socket);
    public delegate void OnConnectError(ISocketClient socket, string message, int error);
    public delegate void OnNetOffline(ISocketClient socket, int error);
    public delegate void OnNetMessage(ISocketClient socket, BitStream stream);

    public OnConnect mOnConnected;
    public OnConnectError mOnConnectedError;
    public OnNetOffline mOnOffline;
    public OnNetMessage mOnRecMessage;

    public SCEvent(OnConnect connected, OnConnectError connectedError, OnNetOffline offline, OnNetMessage recMessage)
    {
        mOnConnected = connected;
        mOnConnectedError = connectedError;
        mOnOffline = offline;
        mOnRecMessage = recMessage;
    }

    /// <summary>The callback's answer; true without one.</summary>
    public bool OnConnected(ISocketClient socket) => mOnConnected == null || mOnConnected(socket);

    public void OnConnectedError(ISocketClient socket, string message, int error) => mOnConnectedError?.Invoke(socket, message, error);

    public void OnOffline(ISocketClient socket, int error) => mOnOffline?.Invoke(socket, error);

    /// <summary>
    /// Without a callback the packet is dropped; the TCP client skips to the frame's end itself, so
    /// a callback may leave bytes unread.
    /// </summary>
    public void OnRecMessage(ISocketClient socket, BitStream stream) => mOnRecMessage?.Invoke(socket, stream);
}
