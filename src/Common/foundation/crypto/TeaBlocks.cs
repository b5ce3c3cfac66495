/*
 * Runs the TEA rounds on single blocks and on byte ranges, with the round count passed in by the
 * caller. Encrypt and Decrypt work on one block held in two words, while EncryptRange and
 * DecryptRange walk a span in place. A range of 64 bytes or more goes first through the vector
 * methods in groups of eight blocks where UseVectors allows it, and the scalar loop finishes the
 * remaining blocks. Load and Store convert between the block order in memory and the vectors of y
 * and z words. The scalar and vector rounds must stay step for step the same, or the result would
 * depend on the length of the range and on the hardware.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Encrypt
{
    /// <summary>The TEA block rounds shared by <see cref="Tea"/> and <see cref="Tea16"/>; spans, no allocation.</summary>
    internal static class TeaBlocks
    {
        /// <summary>
        /// TEA's published key schedule constant, added to the running sum once per round; sums
        /// wrap modulo 2^32.
        /// </summary>
        public const uint Delta = 0x9E3779B9;

        /// <summary>
        /// Changes the block in place through the two refs. The key needs at least four words;
        /// further ones are ignored.
        /// </summary>
        public static void Encrypt(ref uint y, ref uint z, uint[] k, int rounds)
        {
            uint k0 = k[0], k1 = k[1], k2 = k[2], k3 = k[3];
            uint sum = 0;
            for (int r = 0; r < rounds; r++)
            {
                sum += Delta;
                // y is updated first and the z step already uses the new y. Decrypt relies on
                // exactly this order to undo a round.
                y += ((z << 4) + k0) ^ (z + sum) ^ ((z >> 5) + k1);
                z += ((y << 4) + k2) ^ (y + sum) ^ ((y >> 5) + k3);
            }
        }

        public static void Decrypt(ref uint y, ref uint z, uint[] k, int rounds)
        {
            uint k0 = k[0], k1 = k[1], k2 = k[2], k3 = k[3];
            // The value sum holds after the last enciphering round, wrapped to 32 bits: 32 rounds
            // give 0xC6EF3720, 16 rounds give 0xE3779B90.
            uint sum = unchecked(Delta * (uint)rounds);
            for (int r = 0; r < rounds; r++)
            {
                // Undoes a round backwards: z was changed last, so it is restored first, while y
                // still holds the value that was mixed into it. Only then can y be restored from
                // the old z.
                z -= ((y << 4) + k2) ^ (y + sum) ^ ((y >> 5) + k3);
                y -= ((z << 4) + k0) ^ (z + sum) ^ ((z >> 5) + k1);
                // Lowered after both steps, because enciphering raised sum before using it.
                sum -= Delta;
            }
        }

        /// <summary>Enciphers the whole blocks of <paramref name="data"/>; a trailing partial block stays plain.</summary>
        public static void EncryptRange(Span<byte> data, uint[] k, int rounds)
        {
            // Read before any data is touched, so a key that is too short fails with the range
            // unchanged.
            uint k0 = k[0], k1 = k[1], k2 = k[2], k3 = k[3];
            // Rounds down to whole blocks: for 77 bytes end is 72 and the last 5 bytes are not
            // touched.
            int end = data.Length & ~7;
            int i = 0;
            // Of 77 bytes the vectors take 64 and return 64, so the loop below starts at 64 and
            // does the one block left. Without vectors i stays 0 and the loop does them all.
            if (UseVectors && end >= 64)
                i = EncryptVectors(data.Slice(0, end & ~63), k0, k1, k2, k3, rounds);
            for (; i < end; i += 8)
            {
                Span<byte> block = data.Slice(i, 8);
                // Reading and writing with a fixed byte order gives the same bytes on a big-endian
                // machine.
                uint y = BinaryPrimitives.ReadUInt32LittleEndian(block);
                uint z = BinaryPrimitives.ReadUInt32LittleEndian(block.Slice(4));
                // Each block starts again from zero, so equal blocks under one key give equal
                // results wherever they stand.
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
            // Computed once, since every block starts its rounds from the same final sum.
            uint start = unchecked(Delta * (uint)rounds);
            int end = data.Length & ~7;
            int i = 0;
            // Splits the range as EncryptRange does; blocks are independent, so the split need not
            // match the one used when enciphering.
            if (UseVectors && end >= 64)
                i = DecryptVectors(data.Slice(0, end & ~63), k0, k1, k2, k3, rounds);
            for (; i < end; i += 8)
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

        // Blocks are independent, so eight of them go through the rounds side by side in two pairs of
        // four-lane vectors: the rounds are a chain of dependent steps, and two chains keep the unit busy
        // (measured by TeaDecipherBench).
        private static bool UseVectors => Vector128.IsHardwareAccelerated && BitConverter.IsLittleEndian;

        /// <summary>
        /// The length must be a multiple of 64. Each pass handles 16 words, and the vector loads
        /// and stores go through refs without bounds checks, so a partial group would reach past
        /// the span.
        /// </summary>
        private static int EncryptVectors(Span<byte> data, uint k0, uint k1, uint k2, uint k3, int rounds)
        {
            // A view of the same memory, not a copy, so Store writes straight into data. Words
            // come in the machine's byte order, which is why UseVectors asks for a little-endian
            // one.
            Span<uint> words = MemoryMarshal.Cast<byte, uint>(data);
            Vector128<uint> vk0 = Vector128.Create(k0), vk1 = Vector128.Create(k1);
            Vector128<uint> vk2 = Vector128.Create(k2), vk3 = Vector128.Create(k3);
            for (int w = 0; w < words.Length; w += 16)
            {
                // Blocks 0 to 3 of the group start at word 0 and blocks 4 to 7 at word 8.
                ref uint p = ref words[w];
                Load(ref p, out Vector128<uint> ya, out Vector128<uint> za);
                Load(ref Unsafe.Add(ref p, 8), out Vector128<uint> yb, out Vector128<uint> zb);
                uint sum = 0;
                for (int r = 0; r < rounds; r++)
                {
                    sum += Delta;
                    // All eight blocks are in the same round, so one sum serves every lane.
                    Vector128<uint> vs = Vector128.Create(sum);
                    // The unsigned shift >>> brings in zeros from the top, as >> does on the uint
                    // words of the scalar loop. Both y steps come before the z steps that read
                    // them.
                    ya += ((za << 4) + vk0) ^ (za + vs) ^ ((za >>> 5) + vk1);
                    yb += ((zb << 4) + vk0) ^ (zb + vs) ^ ((zb >>> 5) + vk1);
                    za += ((ya << 4) + vk2) ^ (ya + vs) ^ ((ya >>> 5) + vk3);
                    zb += ((yb << 4) + vk2) ^ (yb + vs) ^ ((yb >>> 5) + vk3);
                }
                Store(ref p, ya, za);
                Store(ref Unsafe.Add(ref p, 8), yb, zb);
            }
            // The number of bytes done, from which the caller's scalar loop goes on.
            return data.Length;
        }

        /// <summary>
        /// Has the same length rule as EncryptVectors: whole groups of 64 bytes only.
        /// </summary>
        private static int DecryptVectors(Span<byte> data, uint k0, uint k1, uint k2, uint k3, int rounds)
        {
            Span<uint> words = MemoryMarshal.Cast<byte, uint>(data);
            Vector128<uint> vk0 = Vector128.Create(k0), vk1 = Vector128.Create(k1);
            Vector128<uint> vk2 = Vector128.Create(k2), vk3 = Vector128.Create(k3);
            uint start = unchecked(Delta * (uint)rounds);
            for (int w = 0; w < words.Length; w += 16)
            {
                ref uint p = ref words[w];
                Load(ref p, out Vector128<uint> ya, out Vector128<uint> za);
                Load(ref Unsafe.Add(ref p, 8), out Vector128<uint> yb, out Vector128<uint> zb);
                uint sum = start;
                for (int r = 0; r < rounds; r++)
                {
                    Vector128<uint> vs = Vector128.Create(sum);
                    // Both z vectors are restored before the y vectors, the reverse of the order
                    // in EncryptVectors.
                    za -= ((ya << 4) + vk2) ^ (ya + vs) ^ ((ya >>> 5) + vk3);
                    zb -= ((yb << 4) + vk2) ^ (yb + vs) ^ ((yb >>> 5) + vk3);
                    ya -= ((za << 4) + vk0) ^ (za + vs) ^ ((za >>> 5) + vk1);
                    yb -= ((zb << 4) + vk0) ^ (zb + vs) ^ ((zb >>> 5) + vk1);
                    sum -= Delta;
                }
                Store(ref p, ya, za);
                Store(ref Unsafe.Add(ref p, 8), yb, zb);
            }
            return data.Length;
        }

        /// <summary>Four blocks (eight words y0 z0 y1 z1 ...) into a vector of their y and one of their z words.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static void Load(ref uint p, out Vector128<uint> y, out Vector128<uint> z)
        {
            Vector128<uint> a = Vector128.LoadUnsafe(ref p);                 // y0 z0 y1 z1
            Vector128<uint> b = Vector128.LoadUnsafe(ref Unsafe.Add(ref p, 4)); // y2 z2 y3 z3
            a = Vector128.Shuffle(a, Vector128.Create(0u, 2, 1, 3));          // y0 y1 z0 z1
            b = Vector128.Shuffle(b, Vector128.Create(0u, 2, 1, 3));          // y2 y3 z2 z3
            // Seen as 64-bit lanes, each half of a vector is a pair of y or of z words, so two
            // pairs can be joined by moving whole lanes.
            Vector128<ulong> la = a.AsUInt64(), lb = b.AsUInt64();
            y = Vector128.Create(la.GetElement(0), lb.GetElement(0)).AsUInt32();
            z = Vector128.Create(la.GetElement(1), lb.GetElement(1)).AsUInt32();
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static void Store(ref uint p, Vector128<uint> y, Vector128<uint> z)
        {
            // Reverses Load: the lanes are regrouped into y and z pairs, then shuffled back to
            // block order.
            Vector128<ulong> ly = y.AsUInt64(), lz = z.AsUInt64();
            Vector128<uint> a = Vector128.Create(ly.GetElement(0), lz.GetElement(0)).AsUInt32(); // y0 y1 z0 z1
            Vector128<uint> b = Vector128.Create(ly.GetElement(1), lz.GetElement(1)).AsUInt32(); // y2 y3 z2 z3
            // The pattern 0, 2, 1, 3 swaps the two middle words and so is its own inverse: y0 y1
            // z0 z1 becomes y0 z0 y1 z1 again.
            Vector128.Shuffle(a, Vector128.Create(0u, 2, 1, 3)).StoreUnsafe(ref p);
            Vector128.Shuffle(b, Vector128.Create(0u, 2, 1, 3)).StoreUnsafe(ref Unsafe.Add(ref p, 4));
        }
    }
}
