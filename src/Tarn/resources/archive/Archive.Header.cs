using System.Buffers.Binary;
using Encrypt;

namespace Tarn;

public partial class Archive
{
    // The smallest item: one-byte name length, no name, int32 offset, one-byte size.
    const int MinItemBytes = 6;

    /// <summary>
    /// Reads the header from the current position of the file: calls <paramref name="onheadend"/>
    /// with the item count, then <paramref name="once"/> with every item in order. A header whose
    /// length, count, offsets or sizes point outside the file throws <see cref="InvalidDataException"/>.
    /// An item whose name would leave its folder is logged and skipped (handed to <paramref name="refused"/>
    /// when given); the other items are kept.
    /// </summary>
    public void ReadInfo(Action<FileItem> once, Action<int> onheadend, Action<FileItem> refused = null)
    {
        var fs = baseStream ?? throw new ObjectDisposedException(nameof(Archive));
        long archiveStart = fs.Position;
        long available = fs.Length - archiveStart;
        if (available < 8)
            throw new InvalidDataException($"archive {data_file}: {available} bytes at {archiveStart}, too short for a header");

        var window = new StreamOffset(fs, 0, 8);
        var tea = new TeaStream(window);
        try
        {
            Span<byte> head = stackalloc byte[8];
            tea.ReadExactly(head);
            int headerLength = BinaryPrimitives.ReadInt32LittleEndian(head);
            int count = BinaryPrimitives.ReadInt32LittleEndian(head.Slice(4));

            if (headerLength < 8 || headerLength > available)
                throw new InvalidDataException($"archive {data_file}: header length {headerLength} outside the file ({available} bytes from {archiveStart})");
            if (archiveStart + headerLength > int.MaxValue)
                throw new InvalidDataException($"archive {data_file}: data start {archiveStart + headerLength} beyond 2 GiB");
            if (count < 0 || count > (headerLength - 8) / MinItemBytes)
                throw new InvalidDataException($"archive {data_file}: item count {count} does not fit a header of {headerLength} bytes");

            data_position = (int)(archiveStart + headerLength);
            long dataLength = available - headerLength;

            window.Reset(0, headerLength - 8);
            onheadend?.Invoke(count);

            using var items = new ExactReadStream(tea, headerLength - 8);
            using var reader = new BinaryReader(items);
            for (int i = 0; i < count; i++)
            {
                var fi = FileItem.Create(reader);
                if (fi.offset < 0 || fi.size < 0 || (long)fi.offset + fi.size > dataLength)
                    throw new InvalidDataException($"archive {data_file}: item \"{fi.name}\" (offset {fi.offset}, size {fi.size}) outside the data region of {dataLength} bytes");
                // A name that would leave its folder is refused alone; the other items are kept.
                if (!EntryName.IsSafe(fi.name))
                {
                    Log.Error("archive {0}: item \"{1}\" would leave its folder, skipped", data_file, fi.name);
                    refused?.Invoke(fi);
                    continue;
                }
                once?.Invoke(fi);
            }
        }
        finally
        {
            tea.Dispose();
        }
    }

    /// <summary>
    /// Reads a deciphering stream in exact lengths: the cipher stream answers 0 to a read that asks
    /// for more than is left, so every fill asks for at most what the header still holds.
    /// </summary>
    sealed class ExactReadStream : Stream
    {
        readonly Stream source;
        readonly byte[] buffer = new byte[4096];
        long remaining;
        int pos;
        int len;

        public ExactReadStream(Stream source, long length)
        {
            this.source = source;
            remaining = length;
        }

        bool Fill()
        {
            if (remaining <= 0)
                return false;
            int n = (int)Math.Min(buffer.Length, remaining);
            source.ReadExactly(buffer, 0, n);
            remaining -= n;
            pos = 0;
            len = n;
            return true;
        }

        public override int ReadByte()
        {
            if (pos >= len && !Fill())
                return -1;
            return buffer[pos++];
        }

        public override int Read(Span<byte> dest)
        {
            int total = 0;
            while (dest.Length > 0)
            {
                if (pos >= len && !Fill())
                    break;
                int n = Math.Min(dest.Length, len - pos);
                buffer.AsSpan(pos, n).CopyTo(dest);
                pos += n;
                total += n;
                dest = dest.Slice(n);
            }
            return total;
        }

        public override int Read(byte[] dest, int offset, int count) => Read(dest.AsSpan(offset, count));

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
