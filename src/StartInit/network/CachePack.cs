namespace Network;

/// <summary>A packet with its sequence number (used only in the signature of <see cref="ISocketClient.GetReconnection"/>).</summary>
public struct CachePack
{
    public byte seq;
    public IPacket packet;

    public CachePack(byte seq, IPacket packet)
    {
        this.seq = seq;
        this.packet = packet;
    }
}
