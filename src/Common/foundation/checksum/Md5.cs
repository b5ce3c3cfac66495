using System.Buffers;
using System.Text;

/// <summary>
/// MD5 digests of files, byte ranges and texts as 32 lower-case hexadecimal digits.
/// </summary>
/// <remarks>Every operation hashes with its own state, so all of them may run on any thread at once.</remarks>
public static class Md5
{
    /// <summary>The file's length in bytes, or 0 when it does not exist.</summary>
    /// <exception cref="IOException">The file exists but cannot be opened.</exception>
    public static long GetFileSize(string file)
    {
        if (!File.Exists(file))
            return 0;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        return stream.Length;
    }

    /// <summary>The MD5 text of the whole file, or null when it does not exist.</summary>
    /// <exception cref="IOException">The file exists but cannot be opened or read.</exception>
    public static string GetFileMd5(string file)
    {
        if (!File.Exists(file))
            return null;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var hash = new Md5Digest();
        // large reads: a file of hundreds of megabytes in a few hundred calls rather than tens of thousands
        var buffer = ArrayPool<byte>.Shared.Rent(ReadPiece);
        try
        {
            int n;
            while ((n = stream.Read(buffer, 0, ReadPiece)) > 0)
                hash.AppendData(buffer, 0, n);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return ToMd5(hash.GetHashAndReset());
    }

    private const int ReadPiece = 1 << 20;

    /// <summary>Any byte array as lower-case hexadecimal text, two digits per byte (empty for an empty array).</summary>
    public static string ToMd5(byte[] md5) => Convert.ToHexStringLower(md5);

    /// <summary>The MD5 text of the byte range; the empty text for a null or empty array.</summary>
    public static string MD5Encode(byte[] bytes, int start, int length)
    {
        if (bytes == null || bytes.Length == 0)
            return string.Empty;
        return ToMd5(Md5Digest.HashData(bytes.AsSpan(start, length)));
    }

    /// <summary>The MD5 text of the text's UTF-8 bytes; the empty text for a null or empty text.</summary>
    public static string MD5Encode(string encodeTxt)
    {
        if (string.IsNullOrEmpty(encodeTxt))
            return string.Empty;
        return ToMd5(Md5Digest.HashData(Encoding.UTF8.GetBytes(encodeTxt)));
    }
}
