namespace Tarn;

/// <summary>Counts and text lengths of the binary indexes, checked against the bytes that are left.</summary>
internal static class IndexCount
{
    /// <summary>
    /// A 7-bit count of items that take at least one byte each; a negative count, or one larger than what is left of
    /// the stream, is a format error, so that a damaged index cannot force a huge table.
    /// </summary>
    public static int Read(BinaryReader reader, string what)
    {
        int n = BinaryWRExtensions.Read7BitEncodedInt(reader);
        var bs = reader.BaseStream;
        if (n < 0 || (bs.CanSeek && n > bs.Length - bs.Position))
            throw new InvalidDataException(what + " count " + n + " does not fit the index");
        return n;
    }
}
