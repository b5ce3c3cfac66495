namespace Tarn;

/// <summary>
/// A read-only window over a shared stream, beginning <c>start</c> bytes past the stream's
/// position when the window is made (or reset). Closing the window leaves the shared stream open.
/// Positions answered by <see cref="Seek"/> are in the shared stream's terms.
/// </summary>
public class StreamOffset : Stream
{
    readonly Stream stream;
    long start;
    long length;
    long end;
    long readPos;

    public StreamOffset(Stream stream, long start, long length)
    {
        this.stream = stream;
        Reset(start, length);
    }

    /// <summary>Redefines the window relative to the shared stream's position now.</summary>
    public void Reset(long start, long length)
    {
        this.start = stream.Position + start;
        this.length = length;
        end = this.start + length;
        readPos = this.start;
    }

    public Stream BaseStream => stream;
    public long StartPosition => start;

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override bool CanTimeout => stream.CanTimeout;
    public override long Length => length;

    public override long Position
    {
        get => readPos - start;
        set
        {
            long target = start + value;
            if (target < start)
                throw new ArgumentException("Negative position is invalid");
            if (target >= end)
                throw new InvalidOperationException("Cannot seek past end");
            if (target != readPos)
            {
                readPos = target;
                stream.Seek(target, SeekOrigin.Begin);
            }
        }
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer) => Window.Read(stream, buffer, ref readPos, end);

    public override int ReadByte() => Window.HasByte(readPos, end) ? Window.ReadByte(stream, ref readPos) : -1;

    public override long Seek(long offset, SeekOrigin origin)
    {
        long target = Window.SeekTarget(start, readPos, end, offset, origin);
        if (target >= end)
            throw new IOException("Cannot seek past end");
        readPos = target;
        stream.Seek(target, SeekOrigin.Begin);
        return target;
    }

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    // The shared stream belongs to whoever made the window.
    public override void Close() { }
    protected override void Dispose(bool disposing) { }
}
