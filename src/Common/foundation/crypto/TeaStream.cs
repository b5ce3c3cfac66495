namespace Encrypt
{
    /// <summary>
    /// A read-only, non-seekable stream that delivers the bytes of another stream, from its position at
    /// construction, deciphered with the default key (the archive reader reads headers through it).
    /// </summary>
    /// <remarks>
    /// <see cref="Length"/> and <see cref="Position"/> are the underlying stream's; the position runs ahead of the
    /// bytes delivered by what is still buffered. <see cref="Close"/> closes the underlying stream.
    /// </remarks>
    public class TeaStream : Stream
    {
        protected Stream baseInputStream;
        protected DecryptInputBuffer inf;

        public TeaStream(Stream stream)
        {
            baseInputStream = stream;
            inf = new DecryptInputBuffer(stream);
        }

        public override bool CanRead => baseInputStream.CanRead;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => baseInputStream.Length;

        public override long Position
        {
            get => baseInputStream.Position;
            set => throw new NotSupportedException("InflaterInputStream Position not supported");
        }

        public override void Close()
        {
            baseInputStream.Close();
            base.Close();
        }

        public override void Flush() => baseInputStream.Flush();

        public override IAsyncResult BeginWrite(byte[] buffer, int offset, int count, AsyncCallback callback, object state) =>
            throw new NotSupportedException("InflaterInputStream BeginWrite not supported");

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException("Seek not supported");

        public override void SetLength(long value) => throw new NotSupportedException("InflaterInputStream SetLength not supported");

        /// <returns>The bytes delivered: <paramref name="count"/>, fewer when the underlying stream ends first, 0 at
        /// its end.</returns>
        public override int Read(byte[] buffer, int offset, int count) => inf.ReadRawBuffer(buffer, offset, count);

        public override void Write(byte[] buffer, int offset, int count) =>
            throw new NotSupportedException("InflaterInputStream Write not supported");

        public override void WriteByte(byte value) => throw new NotSupportedException("InflaterInputStream WriteByte not supported");
    }
}
