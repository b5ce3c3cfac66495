using Engine;

namespace Tarn;

public partial class Archive
{
    /// <summary>
    /// A read-only window on a region of an archive file that opens the file only when it is read
    /// or sought, and gives the handle back with <see cref="TryClose"/> while keeping its position.
    /// Seeking may reach the window's end; setting the position may not.
    /// </summary>
    public class DStream : Stream
    {
        readonly string file;
        readonly long start;
        readonly long length;
        readonly long end;
        long readPos;
        FileStream stream;

        public DStream(string file, long start, long length)
        {
            this.file = file;
            this.start = start;
            this.length = length;
            end = start + length;
            readPos = start;
        }

        /// <summary>Path of the archive file.</summary>
        public string FilePath => file;

        /// <summary>Absolute position of the window's first byte in the file.</summary>
        public long StartPosition => start;

        /// <summary>Whether the file is open at the moment.</summary>
        public bool IsOpen => stream != null;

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
                if (target >= end)
                {
                    EngineLog.Info("find error set position " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    throw new InvalidOperationException("Cannot seek past end");
                }
                MoveTo(target);
            }
        }

        // Staying where it is needs no file; a move opens it (there) when it is closed.
        void MoveTo(long target)
        {
            if (target == readPos)
                return;
            readPos = target;
            if (stream == null)
                Open();
            else
                stream.Seek(target, SeekOrigin.Begin);
        }

        FileStream Open()
        {
            if (stream == null)
            {
                var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
                fs.Seek(readPos, SeekOrigin.Begin);
                stream = fs;
            }
            return stream;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        // The file is opened only when there is something to read.
        public override int Read(Span<byte> buffer)
            => buffer.Length == 0 || !Window.HasByte(readPos, end) ? 0 : Window.Read(Open(), buffer, ref readPos, end);

        public override int ReadByte() => Window.HasByte(readPos, end) ? Window.ReadByte(Open(), ref readPos) : -1;

        public override long Seek(long offset, SeekOrigin origin)
        {
            long target = Window.SeekTarget(start, readPos, end, offset, origin);
            if (target > end)
                throw new IOException("Cannot seek past end");
            MoveTo(target);
            return target - start;
        }

        /// <summary>Closes the file and keeps the position; the next read opens it again there.</summary>
        public void TryClose()
        {
            stream?.Dispose();
            stream = null;
        }

        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        // Closing only gives the handle back: a closed window can still be read again.
        public override void Close() => TryClose();

        protected override void Dispose(bool disposing) => TryClose();
    }
}
