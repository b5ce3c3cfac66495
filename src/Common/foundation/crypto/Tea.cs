using System.Buffers.Binary;

namespace Encrypt
{
    /// <summary>
    /// The TEA block cipher (32 rounds) over 8-byte little-endian blocks, and its range and stream forms.
    /// </summary>
    /// <remarks>
    /// A range of L bytes is ciphered as L / 8 independent blocks from its first byte (no chaining, no padding);
    /// the last L % 8 bytes stay plain and the length never changes. A null key means <see cref="default_key"/>.
    /// A key shorter than four words fails with the platform's index error.
    /// </remarks>
    public class Tea
    {
        private const int Rounds = 32;

        /// <summary>The default key, filled from the build setting <see cref="TeaSettings.DefaultKeyText"/>.</summary>
        public static uint[] default_key;

        static Tea()
        {
            default_key = TeaSettings.CreateDefaultKey();
        }

        public Tea()
        {
        }

        /// <summary>Reads one little-endian word at <paramref name="offset"/>.</summary>
        public static uint ReadInt32(byte[] data, int offset) =>
            BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(offset, 4));

        /// <summary>Stores one word at <paramref name="offset"/>, lowest byte first.</summary>
        public static void Write(uint value, byte[] data, int offset) =>
            BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(offset, 4), value);

        /// <summary>Enciphers in place the block held in <c>v[0]</c> (y) and <c>v[1]</c> (z).</summary>
        public static void _encrypt(uint[] v, uint[] k)
        {
            uint y = v[0], z = v[1];
            TeaBlocks.Encrypt(ref y, ref z, k, Rounds);
            v[0] = y;
            v[1] = z;
        }

        /// <summary>Deciphers in place the block held in <c>v[0]</c> (y) and <c>v[1]</c> (z).</summary>
        public static void _decrypt(uint[] v, uint[] k)
        {
            uint y = v[0], z = v[1];
            TeaBlocks.Decrypt(ref y, ref z, k, Rounds);
            v[0] = y;
            v[1] = z;
        }

        /// <summary>Enciphers in place the whole blocks of <paramref name="lenght"/> bytes of <paramref name="src"/> from <paramref name="start"/>.</summary>
        public static void encrypt(byte[] src, int start, int lenght, uint[] k)
        {
            if (lenght >= 8)
                TeaBlocks.EncryptRange(src.AsSpan(start, lenght & ~7), k ?? default_key, Rounds);
        }

        /// <summary>Deciphers in place the whole blocks of <paramref name="lenght"/> bytes of <paramref name="src"/> from <paramref name="start"/>.</summary>
        public static void decrypt(byte[] src, int start, int lenght, uint[] k)
        {
            if (lenght >= 8)
                TeaBlocks.DecryptRange(src.AsSpan(start, lenght & ~7), k ?? default_key, Rounds);
        }

        /// <summary>
        /// Enciphers in place, with the default key, <paramref name="lenght"/> bytes of a readable, writable and
        /// seekable stream from <paramref name="start"/>, working through <paramref name="bytes"/> in chunks of
        /// whole blocks, so a header of any size is enciphered without holding it in memory.
        /// </summary>
        /// <exception cref="Exception">"EncryptStream lenght not Enough" when the stream ends early; the chunks
        /// before stay enciphered.</exception>
        /// <exception cref="ArgumentException">A work buffer shorter than 8 bytes.</exception>
        public static void EncryptStream(Stream stream, int start, int lenght, byte[] bytes)
        {
            stream.Position = start;
            int chunk = bytes.Length & ~7;
            if (lenght > 0 && chunk == 0)
                throw new ArgumentException("EncryptStream needs a work buffer of at least 8 bytes.", nameof(bytes));
            while (lenght > 0)
            {
                int n = Math.Min(chunk, lenght);
                // Reads until n bytes or the end, so a stream that hands out short reads is not taken for a short one.
                if (stream.ReadAtLeast(bytes.AsSpan(0, n), n, throwOnEndOfStream: false) < n)
                    throw new Exception("EncryptStream lenght not Enough");
                encrypt(bytes, 0, n, default_key);
                stream.Position -= n;
                stream.Write(bytes, 0, n);
                lenght -= n;
            }
        }
    }
}
