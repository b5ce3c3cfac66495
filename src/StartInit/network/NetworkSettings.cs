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
}
