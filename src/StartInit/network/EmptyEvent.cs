namespace Network;

/// <summary>A sink that does nothing and refuses to receive.</summary>
public class EmptyEvent : SocketClientEvent
{
    public static EmptyEvent empty { get; set; } = new EmptyEvent();

    public bool OnConnected(ISocketClient socket) => false;

    public void OnConnectedError(ISocketClient socket, string message, int error) { }

    public void OnOffline(ISocketClient socket, int error) { }

    public void OnRecMessage(ISocketClient socket, BitStream stream) { }
}
