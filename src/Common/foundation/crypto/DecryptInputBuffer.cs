namespace Encrypt
{
    /// <summary>
    /// Reads a stream in fills of one fixed buffer and deciphers each fill with the default key.
    /// </summary>
    /// <remarks>
    /// Block boundaries are counted from the first byte of each fill; every fill but the last fills the whole
    /// buffer (a multiple of 8), so a range enciphered as a whole comes out aligned.
    /// </remarks>
    public class DecryptInputBuffer
    {
        private int rawLength;
        private byte[] rawData;
        private int available;
        private Stream inputStream;

        public DecryptInputBuffer(Stream stream) : this(stream, 4096)
        {
        }

        /// <param name="bufferSize">Below 1024 gives 1024; otherwise rounded down to a multiple of 8.</param>
        public DecryptInputBuffer(Stream stream, int bufferSize)
        {
            inputStream = stream;
            rawData = new byte[bufferSize < 1024 ? 1024 : bufferSize & ~7];
        }

        /// <summary>Bytes placed in the buffer by the last fill.</summary>
        public int RawLength => rawLength;

        /// <summary>The buffer.</summary>
        public byte[] RawData => rawData;

        /// <summary>Reads until the buffer is full or the stream ends, then deciphers what was read.</summary>
        public void Fill()
        {
            rawLength = 0;
            int toRead = rawData.Length;
            while (toRead > 0)
            {
                int count = inputStream.Read(rawData, rawLength, toRead);
                if (count <= 0)
                    break;
                rawLength += count;
                toRead -= count;
            }
            available = rawLength;
            TeaBlocks.DecryptRange(rawData.AsSpan(0, rawLength), Tea.default_key, 32);
        }

        /// <summary>Fills the whole of <paramref name="buffer"/>; see <see cref="ReadRawBuffer(byte[], int, int)"/>.</summary>
        public int ReadRawBuffer(byte[] buffer) => ReadRawBuffer(buffer, 0, buffer.Length);

        /// <summary>
        /// Copies up to <paramref name="length"/> deciphered bytes to <paramref name="outBuffer"/>, filling as needed.
        /// </summary>
        /// <returns>The number of bytes copied: <paramref name="length"/>, or fewer when the stream ended first
        /// (0 at its end).</returns>
        public int ReadRawBuffer(byte[] outBuffer, int offset, int length)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(length);
            int wanted = length;
            while (wanted > 0)
            {
                if (available <= 0)
                {
                    Fill();
                    if (available <= 0)
                        return length - wanted;
                }
                int n = Math.Min(wanted, available);
                Buffer.BlockCopy(rawData, rawLength - available, outBuffer, offset, n);
                available -= n;
                wanted -= n;
                offset += n;
            }
            return length;
        }
    }
}
