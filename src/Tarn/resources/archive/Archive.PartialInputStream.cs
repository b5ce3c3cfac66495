namespace Tarn;

public partial class Archive
{
    /// <summary>
    /// A read-only window of <c>length</c> bytes from <c>start</c> of a file. Reads go straight to
    /// the underlying stream from its current position; seeking to the window's end is allowed.
    /// </summary>
    public class PartialInputStream : Stream
    {
        Stream baseStream;
        readonly long start;
        readonly long length;
        readonly long end;
        long readPos;

        /// <summary>Opens its own stream on <paramref name="file"/> and seeks it to <paramref name="start"/>.</summary>
        public PartialInputStream(string file, long start, long length)
            : this(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read), start, length)
        {
        }

        /// <summary>Takes <paramref name="baseStream"/> over and seeks it to <paramref name="start"/>.</summary>
        public PartialInputStream(Stream baseStream, long start, long length)
        {
            this.baseStream = baseStream;
            this.start = start;
            this.length = length;
            end = start + length;
            readPos = start;
            baseStream.Seek(start, SeekOrigin.Begin);
        }

        /// <summary>Absolute position of the window's first byte in the underlying file.</summary>
        public long StartPosition => start;

        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => length;

        public override long Position
        {
            get => readPos - start;
            set
            {
                long target = start + value;
                if (target < start)
                    throw new ArgumentException("Negative position is invalid");
                if (target > end)
                    throw new InvalidOperationException("Cannot seek past end");
                if (target != readPos)
                {
                    readPos = target;
                    Base.Seek(target, SeekOrigin.Begin);
                }
            }
        }

        Stream Base => baseStream ?? throw new ObjectDisposedException(nameof(PartialInputStream));

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
            => buffer.Length == 0 || !Window.HasByte(readPos, end) ? 0 : Window.Read(Base, buffer, ref readPos, end);

        public override int ReadByte() => Window.HasByte(readPos, end) ? Window.ReadByte(Base, ref readPos) : -1;

        public override long Seek(long offset, SeekOrigin origin)
        {
            long target = Window.SeekTarget(start, readPos, end, offset, origin);
            if (target > end)
                throw new IOException("Cannot seek past end");
            if (target != readPos)
            {
                readPos = target;
                Base.Seek(target, SeekOrigin.Begin);
            }
            return target - start;
        }

        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                baseStream?.Dispose();
                baseStream = null;
            }
            base.Dispose(disposing);
        }
    }
}
