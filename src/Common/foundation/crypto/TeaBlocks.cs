using System.Buffers.Binary;

namespace Encrypt
{
    /// <summary>The TEA block rounds shared by <see cref="Tea"/> and <see cref="Tea16"/>; spans, no allocation.</summary>
    internal static class TeaBlocks
    {
        public const uint Delta = 0x9E3779B9;

        public static void Encrypt(ref uint y, ref uint z, uint[] k, int rounds)
        {
            uint k0 = k[0], k1 = k[1], k2 = k[2], k3 = k[3];
            uint sum = 0;
            for (int r = 0; r < rounds; r++)
            {
                sum += Delta;
                y += ((z << 4) + k0) ^ (z + sum) ^ ((z >> 5) + k1);
                z += ((y << 4) + k2) ^ (y + sum) ^ ((y >> 5) + k3);
            }
        }

        public static void Decrypt(ref uint y, ref uint z, uint[] k, int rounds)
        {
            uint k0 = k[0], k1 = k[1], k2 = k[2], k3 = k[3];
            uint sum = unchecked(Delta * (uint)rounds);
            for (int r = 0; r < rounds; r++)
            {
                z -= ((y << 4) + k2) ^ (y + sum) ^ ((y >> 5) + k3);
                y -= ((z << 4) + k0) ^ (z + sum) ^ ((z >> 5) + k1);
                sum -= Delta;
            }
        }

        /// <summary>Enciphers the whole blocks of <paramref name="data"/>; a trailing partial block stays plain.</summary>
        public static void EncryptRange(Span<byte> data, uint[] k, int rounds)
        {
            uint k0 = k[0], k1 = k[1], k2 = k[2], k3 = k[3];
            int end = data.Length & ~7;
            for (int i = 0; i < end; i += 8)
            {
                Span<byte> block = data.Slice(i, 8);
                uint y = BinaryPrimitives.ReadUInt32LittleEndian(block);
                uint z = BinaryPrimitives.ReadUInt32LittleEndian(block.Slice(4));
                uint sum = 0;
                for (int r = 0; r < rounds; r++)
                {
                    sum += Delta;
                    y += ((z << 4) + k0) ^ (z + sum) ^ ((z >> 5) + k1);
                    z += ((y << 4) + k2) ^ (y + sum) ^ ((y >> 5) + k3);
                }
                BinaryPrimitives.WriteUInt32LittleEndian(block, y);
                BinaryPrimitives.WriteUInt32LittleEndian(block.Slice(4), z);
            }
        }

        /// <summary>Deciphers the whole blocks of <paramref name="data"/>; a trailing partial block stays as it is.</summary>
        public static void DecryptRange(Span<byte> data, uint[] k, int rounds)
        {
            uint k0 = k[0], k1 = k[1], k2 = k[2], k3 = k[3];
            uint start = unchecked(Delta * (uint)rounds);
            int end = data.Length & ~7;
            for (int i = 0; i < end; i += 8)
            {
                Span<byte> block = data.Slice(i, 8);
                uint y = BinaryPrimitives.ReadUInt32LittleEndian(block);
                uint z = BinaryPrimitives.ReadUInt32LittleEndian(block.Slice(4));
                uint sum = start;
                for (int r = 0; r < rounds; r++)
                {
                    z -= ((y << 4) + k2) ^ (y + sum) ^ ((y >> 5) + k3);
                    y -= ((z << 4) + k0) ^ (z + sum) ^ ((z >> 5) + k1);
                    sum -= Delta;
                }
                BinaryPrimitives.WriteUInt32LittleEndian(block, y);
                BinaryPrimitives.WriteUInt32LittleEndian(block.Slice(4), z);
            }
        }
    }
}
