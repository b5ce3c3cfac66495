namespace Encrypt
{
    /// <summary>
    /// Enciphers a sequence of writes with the default key so that the stream receives exactly what the range
    /// cipher makes of all the written bytes together; <see cref="Full"/> writes the plain tail.
    /// </summary>
    /// <remarks>Whole blocks of each write are enciphered in place in the caller's array.</remarks>
    public class EncryptInputBuffer
    {
        private Stream inputStream;
        private byte[] bytes = new byte[8];
        private int rawLenght;

        public EncryptInputBuffer(Stream stream)
        {
            inputStream = stream;
        }

        public void WriteRawBuffer(byte[] buffer) => WriteRawBuffer(buffer, 0, buffer.Length);

        public void WriteRawBuffer(byte[] outBuffer, int offset, int length)
        {
            if (rawLenght > 0)
            {
                if (rawLenght + length < 8)
                {
                    Buffer.BlockCopy(outBuffer, offset, bytes, rawLenght, length);
                    rawLenght += length;
                    return;
                }
                int fill = 8 - rawLenght;
                Buffer.BlockCopy(outBuffer, offset, bytes, rawLenght, fill);
                Tea.encrypt(bytes, 0, 8, Tea.default_key);
                inputStream.Write(bytes, 0, 8);
                rawLenght = 0;
                if (fill == length)
                    return;
                offset += fill;
                length -= fill;
            }
            int tail = length % 8;
            int whole = length - tail;
            if (whole > 0)
            {
                Tea.encrypt(outBuffer, offset, whole, Tea.default_key);
                inputStream.Write(outBuffer, offset, whole);
            }
            Buffer.BlockCopy(outBuffer, offset + whole, bytes, 0, tail);
            rawLenght = tail;
        }

        /// <summary>Writes the carried bytes (fewer than 8) as they are.</summary>
        public void Full()
        {
            if (rawLenght > 0)
            {
                inputStream.Write(bytes, 0, rawLenght);
                rawLenght = 0;
            }
        }
    }
}
