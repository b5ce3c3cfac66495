namespace Network;

/// <summary>
/// Limits that keep an untrusted peer from making the client allocate or recurse without bound. Set them at start,
/// before the first connection or decode.
/// </summary>
public static class NetworkSettings
{
    /// <summary>Largest TCP frame (the 4-byte length) accepted; a longer or negative length closes the connection.</summary>
    public static int MaxFrameLength { get; set; } = 4 * 1024 * 1024;

    /// <summary>Largest output of one decompression (packet body, protocol string, description blob).</summary>
    public static int MaxDecompressedLength { get; set; } = 16 * 1024 * 1024;

    /// <summary>Deepest nesting of objects, lists and maps that the protocol decoder follows.</summary>
    public static int MaxDepth { get; set; } = 64;

    /// <summary>Longest wait of a TCP connect before it fails with "TimedOut", in milliseconds.</summary>
    public static int TcpConnectTimeout { get; set; } = 10_000;

    /// <summary>Longest wait of a WebSocket connect (handshake included) before it fails, in milliseconds.</summary>
    public static int WebSocketConnectTimeout { get; set; } = 10_000;

    /// <summary>Most WebSocket messages waiting for the next frame's delivery; one more closes the connection.</summary>
    public static int MaxQueuedMessages { get; set; } = 8192;

    /// <summary>Most bytes of WebSocket messages waiting for delivery; more close the connection.</summary>
    public static int MaxQueuedBytes { get; set; } = 32 * 1024 * 1024;
}
