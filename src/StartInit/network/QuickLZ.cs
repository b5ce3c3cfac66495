using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Network;

/// <summary>
/// QuickLZ level 1 (format version 1.5, no streaming buffer): the compression of packet bodies, long protocol
/// strings and the protocol description blob. The compressor is deterministic and emits the same bytes as the
/// published 64-bit build for the same input; the decompressor reads what that build writes.
/// </summary>
/// <remarks>
/// Every call works on its own thread's scratch tables, so calls on different threads may overlap. Decompression
/// checks every read and write against the input, the output and the header's sizes: hostile input ends in an
/// <see cref="InvalidDataException"/>, never outside the buffers.
/// </remarks>
public static class QuickLZ
{
    /// <summary>Room beyond the input length that a compression output buffer needs.</summary>
    public const int Overhead = 400;

    const int HashValues = 4096;
    const int MinOffset = 2;
    const int UnconditionalMatchLen = 6;
    const int UncompressedEnd = 4;
    const int CwordLen = 4;
    const int Level = 1;
    const int MaxExpansion = 255 / 3;

    [ThreadStatic] static int[] t_offsets;
    [ThreadStatic] static ulong[] t_table;

    // The compressor's hash slot, one word written at once: where the three bytes were last seen (high half) and
    // the four bytes there (low half). An empty slot holds offset int.MaxValue, which Takes refuses for every
    // position (it lies ahead of all of them).
    const ulong EmptySlot = (ulong)int.MaxValue << 32;

    /// <summary>Header length of a compressed block: 9 for the long form, else 3.</summary>
    public static int SizeHeader(ReadOnlySpan<byte> source) => (source[0] & 2) == 2 ? 9 : 3;

    /// <summary>Total length of the compressed block that starts the span, header included.</summary>
    public static int SizeCompressed(ReadOnlySpan<byte> source)
        => (source[0] & 2) == 2 ? (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(source.Slice(1)), int.MaxValue) : source[1];

    /// <summary>Length of the data the block decompresses to, as its header states it.</summary>
    public static int SizeDecompressed(ReadOnlySpan<byte> source)
        => (source[0] & 2) == 2 ? (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(source.Slice(5)), int.MaxValue) : source[2];

    /// <summary>Compresses the input into a new array; an empty input gives an empty array.</summary>
    public static byte[] Compress(ReadOnlySpan<byte> source)
    {
        if (source.Length == 0) return Array.Empty<byte>();
        var buffer = new byte[source.Length + Overhead];
        int n = Compress(source, buffer);
        return buffer.AsSpan(0, n).ToArray();
    }

    /// <summary>
    /// Compresses the input into <paramref name="destination"/>, which needs input length + <see cref="Overhead"/>
    /// bytes, and answers the length written; 0 for an empty input (nothing is written then). Input that does not
    /// shrink is stored as it is behind a header.
    /// </summary>
    public static int Compress(ReadOnlySpan<byte> source, Span<byte> destination)
    {
        int size = source.Length;
        if (size == 0) return 0;
        if (destination.Length < size + Overhead)
            throw new ArgumentException("destination needs the input length + " + Overhead + " bytes", nameof(destination));
        int headerLen = size < 216 ? 3 : 9;
        var body = destination.Slice(headerLen);
        ulong[] table = t_table ??= new ulong[HashValues];
        Array.Fill(table, EmptySlot);
        int core = CompressCore(source, body, table);
        int total;
        int compressed;
        if (core == 0)
        {
            source.CopyTo(body);
            total = size + headerLen;
            compressed = 0;
        }
        else
        {
            total = core + headerLen;
            compressed = 1;
        }
        if (headerLen == 3)
        {
            destination[0] = (byte)compressed;
            destination[1] = (byte)total;
            destination[2] = (byte)size;
        }
        else
        {
            destination[0] = (byte)(2 | compressed);
            BinaryPrimitives.WriteUInt32LittleEndian(destination.Slice(1), (uint)total);
            BinaryPrimitives.WriteUInt32LittleEndian(destination.Slice(5), (uint)size);
        }
        destination[0] |= Level << 2;
        destination[0] |= 1 << 6;
        return total;
    }

    static uint Hash(uint i) => ((i >> 12) ^ i) & (HashValues - 1);

    // The slot of the three bytes in the low 24 bits of word (the hash reads no other bit).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static nuint Slot(nuint word) => ((word >> 12) ^ word) & (HashValues - 1);

    // Seven equal bytes from i on: i + 1 .. i + n compared with i.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Same(ref byte s, nint i, nint n)
    {
        byte first = Unsafe.Add(ref s, i);
        while (n > 0 && Unsafe.Add(ref s, i + n) == first) n--;
        return n == 0;
    }

    // Whether the slot's position o (whose three bytes equal those at s) starts a match for s: more than
    // MinOffset back, or one back in a run of seven equal bytes after three literals.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Takes(ref byte src, nint s, nint o, nint lastMatch)
        => s - o > MinOffset || (s == o + 1 && s - lastMatch >= 3 && s > 3 && Same(ref src, s - 3, 6));

    // Offsets are kept relative to the input as the 64-bit build keeps them, and a match against position 0 is
    // never taken (that position stays out of the table), which keeps the output byte-identical with that build.
    // Reads and writes go unchecked, offset and cache of a hash share one slot, positions are native-sized and the
    // loop keeps few values: the limits derive from one, the literal count from where the last match ended.
    // Most of the time goes into the chain from one match to the next (the three bytes at a position, their slot,
    // the bytes at the slot's offset, the match's end), so the loop carries the next position's word, taken from
    // the compared bytes where it can, a match's length comes from 8-byte compares before wider ones, and runs of
    // literals go to their own loop (QuickLZBench against the C port of this code, timing loop alternating both:
    // message-like data from about 1.04 to 0.88 of its time, random bytes from 0.72 to 0.62). The slot keeps the
    // fourth byte at its offset too, so that a three-byte match (a quarter of them in message-like data) is told
    // from a longer one as the slot is read, not after a load at the offset: the branch that guesses it is settled
    // sooner (the same loop against the code before: about 0.95 of its time on message-like data). Lengths and
    // token forms computed without branches were slower (1.1 to 1.25 of the C port's time): the branches are
    // mostly guessed right and let the next position start before the compare ends. Every read stays below the
    // input's last byte (the last 10 bytes are literals), and the output stays within size + Overhead: before half
    // the input it grows at most by a control word per 31 bytes, after that it is given up once it outgrows the input.
    static unsafe int CompressCore(ReadOnlySpan<byte> source, Span<byte> destination, ulong[] hashTable)
    {
        nint size = source.Length;
        ref byte src = ref MemoryMarshal.GetReference(source);
        ref ulong table = ref MemoryMarshal.GetArrayDataReference(hashTable);
        fixed (byte* dst = destination)
        {
            nint s = 0;
            nint d = CwordLen;
            nint cwordPtr = 0;
            uint cword = 1u << 31;
            // Where the last match ended: the literals since then are s - lastMatch.
            nint lastMatch = 0;
            // Matches start at most here; from here on the input is copied as literals.
            nint matchLimit = size - 1 - UnconditionalMatchLen - UncompressedEnd;
            // The four bytes at s.
            nuint word = 0;
            if (matchLimit >= 0)
            {
                dst[d++] = src;
                s++;
                cword >>= 1;
                word = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref src, s));
            }
            while (s <= matchLimit)
            {
                if ((cword & 1) == 1)
                {
                    // Give up when the first half did not shrink enough: the caller stores the input instead.
                    if (s > (matchLimit + 1 + UnconditionalMatchLen + UncompressedEnd) >> 1 && d > s - (s >> 5)) return 0;
                    Unsafe.WriteUnaligned(dst + cwordPtr, (cword >> 1) | (1u << 31));
                    cwordPtr = d;
                    d += CwordLen;
                    cword = 1u << 31;
                }
                nuint h = Slot(word);
                uint fetch = (uint)word;
                ref ulong slot = ref Unsafe.Add(ref table, h);
                ulong old = slot;
                slot = ((ulong)s << 32) | fetch;
                // The bytes that differ from those at o: 0 to 2 in the low 24 bits, 3 in the top eight.
                uint x = (uint)old ^ fetch;
                nint o = (nint)(old >> 32);
                if ((x & 0xFFFFFF) != 0 || !Takes(ref src, s, o, lastMatch))
                {
                    dst[d] = (byte)fetch;
                    // A literal right after a match is mostly alone (message-like data): it stays in this loop.
                    if (s == lastMatch)
                    {
                        d++;
                        s++;
                        cword >>= 1;
                        word = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref src, s));
                        continue;
                    }
                    // Else this literal's bit and those of the literals after it, up to a match, the control
                    // word's last bit or the limit, go in at once.
                    nint stop = Math.Min(s + BitOperations.TrailingZeroCount(cword), matchLimit + 1);
                    nint end = s + 1 < stop ? Literals(ref src, ref table, dst + (d - s), s + 1, stop, lastMatch) : stop;
                    d += end - s;
                    cword >>= (int)(end - s);
                    s = end;
                    word = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref src, s));
                    continue;
                }
                uint code = (uint)h << 4;
                cword = (cword >> 1) | (1u << 31);
                // The first three bytes are equal; the fourth too unless x says otherwise.
                nint matchLen;
                if (x != 0)
                    matchLen = 3;
                else if (Unsafe.Add(ref src, o + 4) != Unsafe.Add(ref src, s + 4))
                    matchLen = 4;
                else if (Unsafe.Add(ref src, o + 5) != Unsafe.Add(ref src, s + 5))
                    matchLen = 5;
                else
                {
                    nint start = s;
                    (s, word) = LongMatch(ref src, o, start, Math.Min(start + 255, matchLimit + 1 + UnconditionalMatchLen));
                    uint len = (uint)(s - start);
                    if (len < 18)
                    {
                        Unsafe.WriteUnaligned(dst + d, (ushort)((len - 2) | code));
                        d += 2;
                    }
                    else
                    {
                        // The long form: the length in a third byte.
                        Unsafe.WriteUnaligned(dst + d, (ushort)code);
                        dst[d + 2] = (byte)len;
                        d += 3;
                    }
                    lastMatch = s;
                    continue;
                }
                Unsafe.WriteUnaligned(dst + d, (ushort)((uint)(matchLen - 2) | code));
                d += 2;
                s += matchLen;
                word = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref src, s));
                lastMatch = s;
            }
            // The table is not read again: the rest goes in as literals.
            while (s < size)
            {
                if ((cword & 1) == 1)
                {
                    Unsafe.WriteUnaligned(dst + cwordPtr, (cword >> 1) | (1u << 31));
                    cwordPtr = d;
                    d += CwordLen;
                    cword = 1u << 31;
                }
                dst[d++] = Unsafe.Add(ref src, s++);
                cword >>= 1;
            }
            while ((cword & 1) != 1) cword >>= 1;
            Unsafe.WriteUnaligned(dst + cwordPtr, (cword >> 1) | (1u << 31));
            // The block is at least 9 bytes long so that a header-sized read of it always fits.
            if (d < 9)
            {
                destination.Slice((int)d, 9 - (int)d).Clear();
                d = 9;
            }
            return (int)d;
        }
    }

    // Copies the literals from s on to lit[s] up to stop or a position that starts a match (left to the caller,
    // its slot untouched), whichever comes first, and answers that position. Its own method, so that its few
    // values stay in registers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static unsafe nint Literals(ref byte src, ref ulong table, byte* lit, nint s, nint stop, nint lastMatch)
    {
        do
        {
            nuint word = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref src, s));
            ref ulong slot = ref Unsafe.Add(ref table, Slot(word));
            if (((Unsafe.As<ulong, uint>(ref slot) ^ (uint)word) & 0xFFFFFF) == 0 && Takes(ref src, s, (nint)(slot >> 32), lastMatch)) return s;
            // The word was read as four bytes: its high half is zero.
            slot = ((ulong)s << 32) | word;
            lit[s] = (byte)word;
            s++;
        }
        while (s < stop);
        return s;
    }

    // The end of a match at start against o (o < start) whose first six bytes are equal, at most limit, and the
    // word there. Bytes 6 to 21 go by two 8-byte compares, which end most matches, and the word at such an end
    // comes from the compared bytes and the next four rather than from a load that waits for the end.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static (nint End, nuint Word) LongMatch(ref byte src, nint o, nint start, nint limit)
    {
        nint s = start + 6;
        if (s + 16 <= limit)
        {
            ulong bytes = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref src, s));
            ulong diff = bytes ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref src, o + 6));
            if (diff == 0)
            {
                s += 8;
                bytes = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref src, s));
                diff = bytes ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref src, o + 14));
            }
            if (diff != 0)
            {
                // The first differing byte's bit position; the word's low three bytes come from the compared eight
                // and the four after them (bit ^ 63 is 63 - bit).
                int bit = BitOperations.TrailingZeroCount(diff) & 56;
                ulong next = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref src, s + 8));
                return (s + (bit >> 3), (nuint)((bytes >> bit) | ((next << 1) << (bit ^ 63))));
            }
            s += 8;
        }
        s = MatchEnd(ref src, o - start, s, limit);
        return (s, Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref src, s)));
    }

    // The first position from s on (at most limit) where the byte differs from the one distance back (distance
    // negative): 32 or 16 bytes at a time, then eight, then one. Reads stay below limit, which stays below the
    // input's end. (QuickLZBench, repeating text, where matches run to their longest: the wide
    // compares made the compressor about 2.5 times as fast as 8-byte ones alone.)
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static nint MatchEnd(ref byte src, nint distance, nint s, nint limit)
    {
        ref byte back = ref Unsafe.Add(ref src, distance);
        if (Vector256.IsHardwareAccelerated)
        {
            while (s + 32 <= limit)
            {
                uint differ = ~Vector256.Equals(Vector256.LoadUnsafe(ref back, (nuint)s), Vector256.LoadUnsafe(ref src, (nuint)s))
                    .ExtractMostSignificantBits();
                if (differ != 0) return s + BitOperations.TrailingZeroCount(differ);
                s += 32;
            }
        }
        if (Vector128.IsHardwareAccelerated)
        {
            while (s + 16 <= limit)
            {
                uint differ = ~Vector128.Equals(Vector128.LoadUnsafe(ref back, (nuint)s), Vector128.LoadUnsafe(ref src, (nuint)s))
                    .ExtractMostSignificantBits() & 0xFFFF;
                if (differ != 0) return s + BitOperations.TrailingZeroCount(differ);
                s += 16;
            }
        }
        while (s + 8 <= limit)
        {
            ulong diff = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref back, s)) ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref src, s));
            if (diff != 0) return s + (BitOperations.TrailingZeroCount(diff) >> 3);
            s += 8;
        }
        while (s < limit && Unsafe.Add(ref back, s) == Unsafe.Add(ref src, s)) s++;
        return s;
    }

    /// <summary>
    /// Decompresses one block into a new array. A block whose stated size exceeds <paramref name="maxLength"/>, or
    /// that is truncated or malformed, raises <see cref="InvalidDataException"/>.
    /// </summary>
    public static byte[] Decompress(ReadOnlySpan<byte> source, int maxLength = int.MaxValue)
    {
        int size = CheckHeader(source, out _, out _);
        if (size > maxLength)
            throw new InvalidDataException("QuickLZ: block of " + size + " bytes exceeds the limit of " + maxLength);
        var output = new byte[size];
        Decompress(source, output);
        return output;
    }

    /// <summary>
    /// Decompresses one block into <paramref name="destination"/> (at least the stated size long) and answers the
    /// number of bytes written. Malformed or truncated input raises <see cref="InvalidDataException"/>.
    /// </summary>
    public static int Decompress(ReadOnlySpan<byte> source, Span<byte> destination)
    {
        int size = CheckHeader(source, out int headerLen, out int compressedLen);
        if (destination.Length < size)
            throw new ArgumentException("destination is shorter than the block's size", nameof(destination));
        if (size == 0) return 0;
        var block = source.Slice(0, compressedLen);
        if ((source[0] & 1) == 0)
        {
            block.Slice(headerLen, size).CopyTo(destination);
            return size;
        }
        int[] offsets = t_offsets ??= new int[HashValues];
        Array.Fill(offsets, -1);
        DecompressCore(block, headerLen, destination.Slice(0, size), offsets);
        return size;
    }

    static int CheckHeader(ReadOnlySpan<byte> source, out int headerLen, out int compressedLen)
    {
        if (source.Length < 3) throw Bad("block shorter than its header");
        headerLen = SizeHeader(source);
        if (source.Length < headerLen) throw Bad("block shorter than its header");
        if (((source[0] >> 2) & 3) != Level) throw Bad("not a level 1 block");
        if (((source[0] >> 4) & 3) != 0) throw Bad("streaming blocks are not read");
        long comp = (source[0] & 2) == 2 ? BinaryPrimitives.ReadUInt32LittleEndian(source.Slice(1)) : source[1];
        long size = (source[0] & 2) == 2 ? BinaryPrimitives.ReadUInt32LittleEndian(source.Slice(5)) : source[2];
        if (comp < headerLen || comp > source.Length) throw Bad("stated length " + comp + " outside the " + source.Length + " bytes given");
        if (size > int.MaxValue - 1) throw Bad("stated size too large");
        // Checked before anything is allocated: a stored block holds its bytes as they are, and in a compressed one
        // no body byte yields more than MaxExpansion output bytes (a 3-byte match copies at most 255).
        long body = comp - headerLen;
        if ((source[0] & 1) == 0 ? size > body : size > body * MaxExpansion)
            throw Bad("stated size " + size + " more than " + body + " bytes can hold");
        compressedLen = (int)comp;
        return (int)size;
    }

    // Every read and write is checked against the block's and the output's ends before it is made; inside those
    // checks the copies go unchecked and move whole words or 16-byte vectors, positions are native-sized and the
    // literal count comes from a bit count, not a table (QuickLZBench: about twice as fast as checked spans and
    // exact-length copies on message-like data; these took it from 1.1 to 0.9 of the C port's time). A word copy may write past the bytes it owns, never past the
    // output, and whatever it writes there is written again before the end.
    static void DecompressCore(ReadOnlySpan<byte> source, int start, Span<byte> destination, int[] offsetTable)
    {
        ref byte src = ref MemoryMarshal.GetReference(source);
        ref byte dst = ref MemoryMarshal.GetReference(destination);
        ref int offsets = ref MemoryMarshal.GetArrayDataReference(offsetTable);
        nint s = start;
        nint end = source.Length;
        nint size = destination.Length;
        // A match ends at most here; literals one by one from the last match start on.
        nint matchEnd = size - UncompressedEnd;
        nint lastMatchStart = size - 1 - UnconditionalMatchLen - UncompressedEnd;
        // Every position up to here is hashed or inside a match; the table holds only hashed positions, each at
        // least three bytes below d, or -1.
        nint lastHashed = -1;
        nint d = 0;
        uint cword = 1;
        for (;;)
        {
            if (cword == 1)
            {
                if (s + CwordLen > end) throw Bad("truncated control word");
                cword = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref src, s));
                s += CwordLen;
            }
            if ((cword & 1) == 1)
            {
                cword >>= 1;
                if (s + 2 > end) throw Bad("truncated match");
                uint f = Unsafe.ReadUnaligned<ushort>(ref Unsafe.Add(ref src, s));
                int offset = Unsafe.Add(ref offsets, (nint)((f >> 4) & 0xfff));
                nint matchLen;
                if ((f & 0xf) != 0)
                {
                    matchLen = (nint)(f & 0xf) + 2;
                    s += 2;
                }
                else
                {
                    if (s + 3 > end) throw Bad("truncated match");
                    matchLen = Unsafe.Add(ref src, s + 2);
                    s += 3;
                    if (matchLen < 3) throw Bad("match length out of range");
                }
                // One compare for both: -1 (nothing hashed there) widens to a value far beyond d.
                if ((ulong)(uint)offset + MinOffset + 1 > (ulong)d) throw Bad("match before the data");
                if (d + matchLen > matchEnd) throw Bad("match length out of range");
                CopyMatch(ref dst, offset, d, matchLen, size);
                // The match's first position, unless hashed already (d + 3 < size: the match ends at matchEnd at
                // most, and its bytes are in place).
                if (lastHashed < d) HashUpTo(ref dst, ref offsets, lastHashed, d);
                d += matchLen;
                lastHashed = d - 1;
            }
            else if (d < lastMatchStart)
            {
                int n = BitOperations.TrailingZeroCount(cword | 0x10);
                if (s + n > end) throw Bad("truncated literals");
                // d + 4 <= size here; the source may end sooner.
                if (s + 4 <= end)
                    Unsafe.WriteUnaligned(ref Unsafe.Add(ref dst, d), Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref src, s)));
                else
                    Unsafe.CopyBlockUnaligned(ref Unsafe.Add(ref dst, d), ref Unsafe.Add(ref src, s), (uint)n);
                cword >>= n;
                d += n;
                s += n;
                // Up to d - 3, whose three bytes are in place (d <= size - 8).
                if (lastHashed < d - 3)
                {
                    HashUpTo(ref dst, ref offsets, lastHashed, d - 3);
                    lastHashed = d - 3;
                }
            }
            else
            {
                while (d < size)
                {
                    if (cword == 1)
                    {
                        s += CwordLen;
                        cword = 1u << 31;
                    }
                    if (s >= end) throw Bad("truncated literals");
                    Unsafe.Add(ref dst, d++) = Unsafe.Add(ref src, s++);
                    cword >>= 1;
                }
                return;
            }
        }
    }

    // Copies a match of len bytes from offset to d (offset < d, d + len <= size), front to back, so that an
    // overlapping match repeats the bytes it has just written. Wide moves read only bytes already in place (they
    // stay a move's width behind the write) and may run up to a move's width past the match, never past size.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void CopyMatch(ref byte dst, nint offset, nint d, nint len, nint size)
    {
        nint distance = d - offset;
        ref byte to = ref Unsafe.Add(ref dst, d);
        ref byte from = ref Unsafe.Add(ref dst, offset);
        if (distance >= 16 && d + len + 16 <= size)
        {
            nint i = 0;
            do
            {
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref to, i), Unsafe.ReadUnaligned<Vector128<byte>>(ref Unsafe.Add(ref from, i)));
                i += 16;
            }
            while (i < len);
            return;
        }
        if (len <= distance && len <= 16 && d + 16 <= size)
        {
            // Apart and short: one move, read whole before the write.
            Unsafe.WriteUnaligned(ref to, Unsafe.ReadUnaligned<Vector128<byte>>(ref from));
            return;
        }
        if (distance >= 8 && d + len + 8 <= size)
        {
            nint i = 0;
            do
            {
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref to, i), Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref from, i)));
                i += 8;
            }
            while (i < len);
            return;
        }
        for (nint i = 0; i < len; i++) Unsafe.Add(ref to, i) = Unsafe.Add(ref from, i);
    }

    // Hashes the positions after last up to max; callers keep max + 3 below the bytes written, so each four-byte
    // read (the fourth byte masked off) stays inside the output.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void HashUpTo(ref byte dst, ref int table, nint last, nint max)
    {
        do
        {
            last++;
            uint v = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref dst, last)) & 0xFFFFFF;
            Unsafe.Add(ref table, (nint)Hash(v)) = (int)last;
        }
        while (last < max);
    }

    static InvalidDataException Bad(string what) => new InvalidDataException("QuickLZ: " + what);
}
