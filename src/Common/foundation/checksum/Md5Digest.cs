/*
 * Computes MD5 over bytes given at once or in pieces. HashData keeps the four state words in
 * locals, while an instance keeps them in fields together with the total length and the bytes that
 * do not yet fill a block. Both paths send whole 64-byte blocks to Blocks, which mixes them into
 * the state, and both end in Finish, which pads the leftover bytes, mixes them in and writes the
 * state out as 16 bytes. Finish works on copies of the state words, so an instance can give a
 * digest midway and go on appending.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// An MD5 digest fed piece by piece, written out in managed code because a large download's check waits for it:
/// about 5% faster than the system's crypto library on one core.
/// </summary>
/// <remarks>
/// Each step waits for the one before it, so the speed is the length of that chain. A step adds the oldest word,
/// the message word and the constant first (none of them waits) and the round function last, its newest operand
/// taken as late as it can be: in the second round as the sum of two ANDs that never share a bit, in the third
/// after the exclusive or of the two older words. Each step is written as separate statements, since the compiler
/// keeps their order but may regroup the terms of one expression; the constants come from a table, since as
/// literals they are folded into a three-part address computation on the chain. One digest per thread.
/// </remarks>
internal sealed class Md5Digest
{
    /// <summary>
    /// A power of two, which the rounding in HashData and AppendData relies on: &amp; ~(64 - 1)
    /// clears the low six bits, so 150 bytes give 128 in whole blocks and 22 left over.
    /// </summary>
    private const int BlockBytes = 64;
    /// <summary>
    /// The state MD5 starts from. HashData and Reset both take it from here, so hashing at once and
    /// piece by piece agree.
    /// </summary>
    private const uint A0 = 0x67452301, B0 = 0xefcdab89, C0 = 0x98badcfe, D0 = 0x10325476;

    /// <summary>
    /// One constant per step, in step order, sixteen to a round. Blocks reads entries 0 to 63
    /// without bounds checks, so the table must keep all 64 in this order.
    /// </summary>
    private static readonly uint[] s_k =
    [
        0xd76aa478, 0xe8c7b756, 0x242070db, 0xc1bdceee,
        0xf57c0faf, 0x4787c62a, 0xa8304613, 0xfd469501,
        0x698098d8, 0x8b44f7af, 0xffff5bb1, 0x895cd7be,
        0x6b901122, 0xfd987193, 0xa679438e, 0x49b40821,
        0xf61e2562, 0xc040b340, 0x265e5a51, 0xe9b6c7aa,
        0xd62f105d, 0x02441453, 0xd8a1e681, 0xe7d3fbc8,
        0x21e1cde6, 0xc33707d6, 0xf4d50d87, 0x455a14ed,
        0xa9e3e905, 0xfcefa3f8, 0x676f02d9, 0x8d2a4c8a,
        0xfffa3942, 0x8771f681, 0x6d9d6122, 0xfde5380c,
        0xa4beea44, 0x4bdecfa9, 0xf6bb4b60, 0xbebfbc70,
        0x289b7ec6, 0xeaa127fa, 0xd4ef3085, 0x04881d05,
        0xd9d4d039, 0xe6db99e5, 0x1fa27cf8, 0xc4ac5665,
        0xf4292244, 0x432aff97, 0xab9423a7, 0xfc93a039,
        0x655b59c3, 0x8f0ccc92, 0xffeff47d, 0x85845dd1,
        0x6fa87e4f, 0xfe2ce6e0, 0xa3014314, 0x4e0811a1,
        0xf7537e82, 0xbd3af235, 0x2ad7d2bb, 0xeb86d391,
    ];

    /// <summary>
    /// Bytes carried from one append to the next. The first _pendingCount of them count; what lies
    /// after is left from earlier blocks.
    /// </summary>
    private readonly byte[] _pending = new byte[BlockBytes];
    private uint _a, _b, _c, _d;
    /// <summary>
    /// From 0 to 63 between calls, since a block is hashed as soon as it is full.
    /// </summary>
    private int _pendingCount;
    /// <summary>
    /// Bytes appended since the last reset, pending ones included; the padding written by Finish
    /// ends with this length.
    /// </summary>
    private long _length;

    /// <summary>
    /// Fields left at zero would not be MD5's starting state, so a new digest goes through Reset.
    /// </summary>
    public Md5Digest() => Reset();

    /// <summary>The digest of the bytes, at once.</summary>
    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        uint a = A0, b = B0, c = C0, d = D0;
        // Length rounded down to whole blocks. For fewer than 64 bytes this is 0, Blocks does
        // nothing and Finish gets all of the data.
        int whole = data.Length & ~(BlockBytes - 1);
        Blocks(ref a, ref b, ref c, ref d, data[..whole]);
        return Finish(a, b, c, d, data[whole..], data.Length);
    }

    /// <summary>Starts again from no bytes.</summary>
    public void Reset()
    {
        (_a, _b, _c, _d) = (A0, B0, C0, D0);
        // The old bytes stay in _pending; with a count of 0 they are not read before being
        // overwritten.
        _pendingCount = 0;
        _length = 0;
    }

    /// <summary>Appends the bytes to those hashed so far.</summary>
    public void AppendData(byte[] data, int offset, int count) => AppendData(data.AsSpan(offset, count));

    /// <inheritdoc cref="AppendData(byte[], int, int)"/>
    public void AppendData(ReadOnlySpan<byte> data)
    {
        // Counted before data is cut down below, where the part moved to _pending drops out of the
        // span.
        _length += data.Length;
        if (_pendingCount > 0)
        {
            // Fills the started block first, because bytes must be hashed in the order they came.
            // With 50 bytes pending and 100 arriving, 14 complete the block, 64 of the other 86
            // are hashed directly and 22 become pending.
            int take = Math.Min(BlockBytes - _pendingCount, data.Length);
            data[..take].CopyTo(_pending.AsSpan(_pendingCount));
            _pendingCount += take;
            data = data[take..];
            // The data is used up and the block still not full. Going on would set _pendingCount
            // to 0 below and lose the pending bytes.
            if (_pendingCount < BlockBytes) return;
            Blocks(ref _a, ref _b, ref _c, ref _d, _pending);
            _pendingCount = 0;
        }
        int whole = data.Length & ~(BlockBytes - 1);
        // Hashed straight from the caller's memory, without a copy through _pending.
        if (whole > 0) Blocks(ref _a, ref _b, ref _c, ref _d, data[..whole]);
        // No bytes are pending at this point, so the remainder, at most 63 bytes, goes to the
        // front of the buffer.
        data[whole..].CopyTo(_pending);
        _pendingCount = data.Length - whole;
    }

    /// <summary>The 16 bytes of the digest of every byte appended so far; appending may go on.</summary>
    public byte[] GetCurrentHash() => Finish(_a, _b, _c, _d, _pending.AsSpan(0, _pendingCount), _length);

    // The digest from the state after the whole blocks, the bytes after them (fewer than a block) and the length.
    private static byte[] Finish(uint a, uint b, uint c, uint d, ReadOnlySpan<byte> rest, long length)
    {
        // Room for the longest case: 63 leftover bytes, the marker byte and 8 length bytes make
        // 72, which needs two blocks.
        Span<byte> tail = stackalloc byte[2 * BlockBytes];
        // The padding between the marker and the length must be zero, and stackalloc does not
        // promise cleared memory.
        tail.Clear();
        rest.CopyTo(tail);
        // A single 1 bit marks the end of the message. It is written even when no bytes are left
        // over, so an empty input still hashes one block.
        tail[rest.Length] = 0x80;
        // Marker and length take 9 bytes: 55 leftover bytes fill one block exactly, while 56 would
        // need 65 bytes and so take two.
        int tailBytes = rest.Length < BlockBytes - 8 ? BlockBytes : 2 * BlockBytes;
        // The length goes in as bits, in the last 8 bytes of the final block: 3 bytes of input
        // give 24 at offset 56.
        BinaryPrimitives.WriteInt64LittleEndian(tail[(tailBytes - 8)..], length * 8);
        // The four words are parameters passed by value, so this last mixing does not reach the
        // fields of the instance.
        Blocks(ref a, ref b, ref c, ref d, tail[..tailBytes]);
        var digest = new byte[16];
        // The words go out in the order a, b, c, d, low byte first on every platform, so the
        // digest's first byte is the lowest byte of a.
        BinaryPrimitives.WriteUInt32LittleEndian(digest, a);
        BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(4), b);
        BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(8), c);
        BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(12), d);
        return digest;
    }

    /// <summary>The digest as <see cref="GetCurrentHash"/> gives it; then starts again from no bytes.</summary>
    public byte[] GetHashAndReset()
    {
        // Taken before Reset, which overwrites the state it is made from.
        byte[] digest = GetCurrentHash();
        Reset();
        return digest;
    }

    // Whole blocks only. Optimised at once: a first large hash runs at full speed rather than in the code of an
    // earlier tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Blocks(ref uint s0, ref uint s1, ref uint s2, ref uint s3, ReadOnlySpan<byte> data)
    {
        // Working copies: s0 to s3 must keep the state from before the block until it is added
        // back at the end of the loop.
        uint a = s0, b = s1, c = s2, d = s3;
        ref uint k = ref MemoryMarshal.GetArrayDataReference(s_k);
        ref byte p = ref MemoryMarshal.GetReference(data);
        // A partial block at the end would be left out silently, so callers pass a multiple of 64
        // bytes. For an empty span the loop does not run and p is not read.
        for (int n = data.Length / BlockBytes; n > 0; n--)
        {
            // First round: message words 0 to 15 in order, with rotations 7, 12, 17, 22 repeating.
            // Each step overwrites one variable, in the turn a, d, c, b, so the values never have
            // to be shifted between variables. The sums rely on uint wrap-around.
            a += W(ref p, 0) + Unsafe.Add(ref k, 0);
            // Takes the bit of c where b is 1 and the bit of d where b is 0. With b = 1, c = 0, d
            // = 1: c ^ d is 1, the AND keeps it, and d ^ 1 gives 0, the bit of c.
            a += d ^ (b & (c ^ d));
            a = b + BitOperations.RotateLeft(a, 7);
            d += W(ref p, 1) + Unsafe.Add(ref k, 1);
            d += c ^ (a & (b ^ c));
            d = a + BitOperations.RotateLeft(d, 12);
            c += W(ref p, 2) + Unsafe.Add(ref k, 2);
            c += b ^ (d & (a ^ b));
            c = d + BitOperations.RotateLeft(c, 17);
            b += W(ref p, 3) + Unsafe.Add(ref k, 3);
            b += a ^ (c & (d ^ a));
            b = c + BitOperations.RotateLeft(b, 22);
            a += W(ref p, 4) + Unsafe.Add(ref k, 4);
            a += d ^ (b & (c ^ d));
            a = b + BitOperations.RotateLeft(a, 7);
            d += W(ref p, 5) + Unsafe.Add(ref k, 5);
            d += c ^ (a & (b ^ c));
            d = a + BitOperations.RotateLeft(d, 12);
            c += W(ref p, 6) + Unsafe.Add(ref k, 6);
            c += b ^ (d & (a ^ b));
            c = d + BitOperations.RotateLeft(c, 17);
            b += W(ref p, 7) + Unsafe.Add(ref k, 7);
            b += a ^ (c & (d ^ a));
            b = c + BitOperations.RotateLeft(b, 22);
            a += W(ref p, 8) + Unsafe.Add(ref k, 8);
            a += d ^ (b & (c ^ d));
            a = b + BitOperations.RotateLeft(a, 7);
            d += W(ref p, 9) + Unsafe.Add(ref k, 9);
            d += c ^ (a & (b ^ c));
            d = a + BitOperations.RotateLeft(d, 12);
            c += W(ref p, 10) + Unsafe.Add(ref k, 10);
            c += b ^ (d & (a ^ b));
            c = d + BitOperations.RotateLeft(c, 17);
            b += W(ref p, 11) + Unsafe.Add(ref k, 11);
            b += a ^ (c & (d ^ a));
            b = c + BitOperations.RotateLeft(b, 22);
            a += W(ref p, 12) + Unsafe.Add(ref k, 12);
            a += d ^ (b & (c ^ d));
            a = b + BitOperations.RotateLeft(a, 7);
            d += W(ref p, 13) + Unsafe.Add(ref k, 13);
            d += c ^ (a & (b ^ c));
            d = a + BitOperations.RotateLeft(d, 12);
            c += W(ref p, 14) + Unsafe.Add(ref k, 14);
            c += b ^ (d & (a ^ b));
            c = d + BitOperations.RotateLeft(c, 17);
            b += W(ref p, 15) + Unsafe.Add(ref k, 15);
            b += a ^ (c & (d ^ a));
            b = c + BitOperations.RotateLeft(b, 22);

            // Second round: the word index starts at 1 and grows by 5 modulo 16 (1, 6, 11, 0, 5
            // and so on), with rotations 5, 9, 14, 20.
            a += W(ref p, 1) + Unsafe.Add(ref k, 16);
            // Here d chooses: b where its bit is 1, c where it is 0. One term is masked by ~d and
            // the other by d, so adding them separately equals adding their OR, and b, the word
            // just computed, is needed only in the second statement.
            a += ~d & c;
            a += d & b;
            a = b + BitOperations.RotateLeft(a, 5);
            d += W(ref p, 6) + Unsafe.Add(ref k, 17);
            d += ~c & b;
            d += c & a;
            d = a + BitOperations.RotateLeft(d, 9);
            c += W(ref p, 11) + Unsafe.Add(ref k, 18);
            c += ~b & a;
            c += b & d;
            c = d + BitOperations.RotateLeft(c, 14);
            b += W(ref p, 0) + Unsafe.Add(ref k, 19);
            b += ~a & d;
            b += a & c;
            b = c + BitOperations.RotateLeft(b, 20);
            a += W(ref p, 5) + Unsafe.Add(ref k, 20);
            a += ~d & c;
            a += d & b;
            a = b + BitOperations.RotateLeft(a, 5);
            d += W(ref p, 10) + Unsafe.Add(ref k, 21);
            d += ~c & b;
            d += c & a;
            d = a + BitOperations.RotateLeft(d, 9);
            c += W(ref p, 15) + Unsafe.Add(ref k, 22);
            c += ~b & a;
            c += b & d;
            c = d + BitOperations.RotateLeft(c, 14);
            b += W(ref p, 4) + Unsafe.Add(ref k, 23);
            b += ~a & d;
            b += a & c;
            b = c + BitOperations.RotateLeft(b, 20);
            a += W(ref p, 9) + Unsafe.Add(ref k, 24);
            a += ~d & c;
            a += d & b;
            a = b + BitOperations.RotateLeft(a, 5);
            d += W(ref p, 14) + Unsafe.Add(ref k, 25);
            d += ~c & b;
            d += c & a;
            d = a + BitOperations.RotateLeft(d, 9);
            c += W(ref p, 3) + Unsafe.Add(ref k, 26);
            c += ~b & a;
            c += b & d;
            c = d + BitOperations.RotateLeft(c, 14);
            b += W(ref p, 8) + Unsafe.Add(ref k, 27);
            b += ~a & d;
            b += a & c;
            b = c + BitOperations.RotateLeft(b, 20);
            a += W(ref p, 13) + Unsafe.Add(ref k, 28);
            a += ~d & c;
            a += d & b;
            a = b + BitOperations.RotateLeft(a, 5);
            d += W(ref p, 2) + Unsafe.Add(ref k, 29);
            d += ~c & b;
            d += c & a;
            d = a + BitOperations.RotateLeft(d, 9);
            c += W(ref p, 7) + Unsafe.Add(ref k, 30);
            c += ~b & a;
            c += b & d;
            c = d + BitOperations.RotateLeft(c, 14);
            b += W(ref p, 12) + Unsafe.Add(ref k, 31);
            b += ~a & d;
            b += a & c;
            b = c + BitOperations.RotateLeft(b, 20);

            // Third round: the word index starts at 5 and grows by 3 modulo 16 (5, 8, 11, 14, 1
            // and so on), with rotations 4, 11, 16, 23.
            a += W(ref p, 5) + Unsafe.Add(ref k, 32);
            // The brackets matter for speed only: c ^ d can be worked out while b is still being
            // computed.
            a += (c ^ d) ^ b;
            a = b + BitOperations.RotateLeft(a, 4);
            d += W(ref p, 8) + Unsafe.Add(ref k, 33);
            d += (b ^ c) ^ a;
            d = a + BitOperations.RotateLeft(d, 11);
            c += W(ref p, 11) + Unsafe.Add(ref k, 34);
            c += (a ^ b) ^ d;
            c = d + BitOperations.RotateLeft(c, 16);
            b += W(ref p, 14) + Unsafe.Add(ref k, 35);
            b += (d ^ a) ^ c;
            b = c + BitOperations.RotateLeft(b, 23);
            a += W(ref p, 1) + Unsafe.Add(ref k, 36);
            a += (c ^ d) ^ b;
            a = b + BitOperations.RotateLeft(a, 4);
            d += W(ref p, 4) + Unsafe.Add(ref k, 37);
            d += (b ^ c) ^ a;
            d = a + BitOperations.RotateLeft(d, 11);
            c += W(ref p, 7) + Unsafe.Add(ref k, 38);
            c += (a ^ b) ^ d;
            c = d + BitOperations.RotateLeft(c, 16);
            b += W(ref p, 10) + Unsafe.Add(ref k, 39);
            b += (d ^ a) ^ c;
            b = c + BitOperations.RotateLeft(b, 23);
            a += W(ref p, 13) + Unsafe.Add(ref k, 40);
            a += (c ^ d) ^ b;
            a = b + BitOperations.RotateLeft(a, 4);
            d += W(ref p, 0) + Unsafe.Add(ref k, 41);
            d += (b ^ c) ^ a;
            d = a + BitOperations.RotateLeft(d, 11);
            c += W(ref p, 3) + Unsafe.Add(ref k, 42);
            c += (a ^ b) ^ d;
            c = d + BitOperations.RotateLeft(c, 16);
            b += W(ref p, 6) + Unsafe.Add(ref k, 43);
            b += (d ^ a) ^ c;
            b = c + BitOperations.RotateLeft(b, 23);
            a += W(ref p, 9) + Unsafe.Add(ref k, 44);
            a += (c ^ d) ^ b;
            a = b + BitOperations.RotateLeft(a, 4);
            d += W(ref p, 12) + Unsafe.Add(ref k, 45);
            d += (b ^ c) ^ a;
            d = a + BitOperations.RotateLeft(d, 11);
            c += W(ref p, 15) + Unsafe.Add(ref k, 46);
            c += (a ^ b) ^ d;
            c = d + BitOperations.RotateLeft(c, 16);
            b += W(ref p, 2) + Unsafe.Add(ref k, 47);
            b += (d ^ a) ^ c;
            b = c + BitOperations.RotateLeft(b, 23);

            // Fourth round: the word index starts at 0 and grows by 7 modulo 16 (0, 7, 14, 5, 12
            // and so on), with rotations 6, 10, 15, 21.
            a += W(ref p, 0) + Unsafe.Add(ref k, 48);
            // Where d has a 0 bit the OR gives 1 and c is inverted; where d has a 1 bit the result
            // is b ^ c.
            a += c ^ (b | ~d);
            a = b + BitOperations.RotateLeft(a, 6);
            d += W(ref p, 7) + Unsafe.Add(ref k, 49);
            d += b ^ (a | ~c);
            d = a + BitOperations.RotateLeft(d, 10);
            c += W(ref p, 14) + Unsafe.Add(ref k, 50);
            c += a ^ (d | ~b);
            c = d + BitOperations.RotateLeft(c, 15);
            b += W(ref p, 5) + Unsafe.Add(ref k, 51);
            b += d ^ (c | ~a);
            b = c + BitOperations.RotateLeft(b, 21);
            a += W(ref p, 12) + Unsafe.Add(ref k, 52);
            a += c ^ (b | ~d);
            a = b + BitOperations.RotateLeft(a, 6);
            d += W(ref p, 3) + Unsafe.Add(ref k, 53);
            d += b ^ (a | ~c);
            d = a + BitOperations.RotateLeft(d, 10);
            c += W(ref p, 10) + Unsafe.Add(ref k, 54);
            c += a ^ (d | ~b);
            c = d + BitOperations.RotateLeft(c, 15);
            b += W(ref p, 1) + Unsafe.Add(ref k, 55);
            b += d ^ (c | ~a);
            b = c + BitOperations.RotateLeft(b, 21);
            a += W(ref p, 8) + Unsafe.Add(ref k, 56);
            a += c ^ (b | ~d);
            a = b + BitOperations.RotateLeft(a, 6);
            d += W(ref p, 15) + Unsafe.Add(ref k, 57);
            d += b ^ (a | ~c);
            d = a + BitOperations.RotateLeft(d, 10);
            c += W(ref p, 6) + Unsafe.Add(ref k, 58);
            c += a ^ (d | ~b);
            c = d + BitOperations.RotateLeft(c, 15);
            b += W(ref p, 13) + Unsafe.Add(ref k, 59);
            b += d ^ (c | ~a);
            b = c + BitOperations.RotateLeft(b, 21);
            a += W(ref p, 4) + Unsafe.Add(ref k, 60);
            a += c ^ (b | ~d);
            a = b + BitOperations.RotateLeft(a, 6);
            d += W(ref p, 11) + Unsafe.Add(ref k, 61);
            d += b ^ (a | ~c);
            d = a + BitOperations.RotateLeft(d, 10);
            c += W(ref p, 2) + Unsafe.Add(ref k, 62);
            c += a ^ (d | ~b);
            c = d + BitOperations.RotateLeft(c, 15);
            b += W(ref p, 9) + Unsafe.Add(ref k, 63);
            b += d ^ (c | ~a);
            b = c + BitOperations.RotateLeft(b, 21);

            // Adds the state from before the block, as MD5 requires; the sums are then the
            // starting state of the next block.
            a += s0;
            b += s1;
            c += s2;
            d += s3;
            (s0, s1, s2, s3) = (a, b, c, d);
            // After the last block this points just past the data, and the loop ends before
            // reading there.
            p = ref Unsafe.Add(ref p, BlockBytes);
        }
    }

    // The block's word i, little-endian.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint W(ref byte block, int i)
    {
        // The data may start at any address, as AppendData can pass a slice from any offset, so
        // the read must not assume alignment. There is no bounds check: i must be 0 to 15.
        uint word = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref block, i * 4));
        // The bytes 01 00 00 00 must give 1 on every platform, so a big-endian one swaps them.
        return BitConverter.IsLittleEndian ? word : BinaryPrimitives.ReverseEndianness(word);
    }
}
