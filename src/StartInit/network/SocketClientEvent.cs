namespace Network;

/// <summary>
/// The event sink of a socket client. TCP calls it on I/O threads, WebSocket on the main thread. In
/// <see cref="OnRecMessage"/> the stream's readable window is exactly one packet without its length prefix and is
/// valid only during the call.
/// </summary>
public interface SocketClientEvent
{
    /// <summary>The connection is up; true lets the TCP client start receiving.</summary>
    bool OnConnected(ISocketClient socket);

    void OnConnectedError(ISocketClient socket, string message, int error);

    /// <summary>An established connection was lost; called at most once per client.</summary>
    void OnOffline(ISocketClient socket, int error);

    void OnRecMessage(ISocketClient socket, BitStream stream);
}
