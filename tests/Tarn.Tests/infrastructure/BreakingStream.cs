namespace Tarn.Tests.Infrastructure;

/// <summary>
/// Bytes in memory that break off: the read numbered <c>failAtRead</c> (from 0) throws an <see cref="IOException"/>,
/// and the stream may claim a longer length than it holds.
/// </summary>
public sealed class BreakingStream : MemoryStream
{
    readonly int _failAtRead;
    readonly long _claimedLength;
    int _reads;

    public BreakingStream(byte[] data, int failAtRead = -1, long claimedLength = -1) : base(data, false)
    {
        _failAtRead = failAtRead;
        _claimedLength = claimedLength < 0 ? data.Length : claimedLength;
    }

    public override long Length => _claimedLength;

    // Reads into spans come here too (through the base stream's own form).
    public override int Read(byte[] buffer, int offset, int count)
    {
        if (_reads++ == _failAtRead)
            throw new IOException("read failed");
        return base.Read(buffer, offset, count);
    }
}
