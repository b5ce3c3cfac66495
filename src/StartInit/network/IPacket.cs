namespace Network;

/// <summary>An outgoing packet: identifiers, the message, the serial number and the two frame writers.</summary>
public interface IPacket
{
    short moduleid { get; }
    short cmdid { get; }
    object obj { get; set; }
    long sn { get; set; }

    /// <summary>Appends the length-prefixed frame (TCP).</summary>
    void Write(BitStream stream);

    /// <summary>Appends header and body without the length (WebSocket).</summary>
    void WriteNoLength(BitStream stream);
}
