namespace Network;

/// <summary>A connection to the game server over TCP (<see cref="SocketClient"/>) or WebSocket (<see cref="WebSocketClient"/>).</summary>
public interface ISocketClient
{
    SocketClientEvent mDispatcher { get; set; }
    string remote_ip { get; }
    string mAddress { get; }
    int mPort { get; }
    object user_token { get; set; }

    /// <summary>Queues one packet for sending; dropped silently when not connected.</summary>
    void SendMessageSync(IPacket packet);

    bool isConnected { get; }
    void Connect();
    void Close();

    /// <summary>Not supported by either transport.</summary>
    void GetReconnection(out byte send_seq, out byte rec_seq, List<CachePack> packs);
}
