using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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

    static readonly int[] BitLut = { 4, 0, 1, 0, 2, 0, 1, 0, 3, 0, 1, 0, 2, 0, 1, 0 };

    [ThreadStatic] static int[] t_offsets;
    [ThreadStatic] static uint[] t_cache;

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
        int[] offsets = t_offsets ??= new int[HashValues];
        uint[] cache = t_cache ??= new uint[HashValues];
        Array.Clear(offsets);
        int core = CompressCore(source, body, offsets, cache);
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

    static uint Read3(ReadOnlySpan<byte> s, int i) => (uint)(s[i] | s[i + 1] << 8 | s[i + 2] << 16);

    static uint Hash(uint i) => ((i >> 12) ^ i) & (HashValues - 1);

    // Seven equal bytes from i on: i + 1 .. i + n compared with i.
    static bool Same(ReadOnlySpan<byte> s, int i, int n)
    {
        while (n > 0 && s[i + n] == s[i]) n--;
        return n == 0;
    }

    // Offsets are kept relative to the input with 0 meaning "none", as the 64-bit build keeps them: a match
    // against position 0 is never taken, which keeps the output byte-identical with that build.
    static int CompressCore(ReadOnlySpan<byte> src, Span<byte> dst, int[] offsets, uint[] cache)
    {
        int size = src.Length;
        int lastByte = size - 1;
        int s = 0;
        int cwordPtr = 0;
        int d = CwordLen;
        uint cword = 1u << 31;
        int lastMatchStart = lastByte - UnconditionalMatchLen - UncompressedEnd;
        uint fetch = 0;
        int lits = 0;

        if (s <= lastMatchStart) fetch = Read3(src, s);
        while (s <= lastMatchStart)
        {
            if ((cword & 1) == 1)
            {
                // Give up when the first half did not shrink enough: the caller stores the input instead.
                if (s > (size >> 1) && d > s - (s >> 5)) return 0;
                BinaryPrimitives.WriteUInt32LittleEndian(dst.Slice(cwordPtr), (cword >> 1) | (1u << 31));
                cwordPtr = d;
                d += CwordLen;
                cword = 1u << 31;
                fetch = Read3(src, s);
            }
            uint hash = Hash(fetch);
            uint cached = fetch ^ cache[hash];
            cache[hash] = fetch;
            int o = offsets[hash];
            offsets[hash] = s;
            if (cached == 0 && o != 0 && (s - o > MinOffset || (s == o + 1 && lits >= 3 && s > 3 && Same(src, s - 3, 6))))
            {
                hash <<= 4;
                cword = (cword >> 1) | (1u << 31);
                if (src[o + 3] != src[s + 3])
                {
                    WriteLe(dst, d, (3 - 2) | hash, 2);
                    s += 3;
                    d += 2;
                }
                else
                {
                    int oldS = s;
                    s += 4;
                    if (src[o + (s - oldS)] == src[s])
                    {
                        s++;
                        if (src[o + (s - oldS)] == src[s])
                        {
                            int q = lastByte - UncompressedEnd - (s - 5) + 1;
                            int remaining = q > 255 ? 255 : q;
                            s++;
                            while (src[o + (s - oldS)] == src[s] && s - oldS < remaining) s++;
                        }
                    }
                    int matchLen = s - oldS;
                    if (matchLen < 18)
                    {
                        WriteLe(dst, d, (uint)(matchLen - 2) | hash, 2);
                        d += 2;
                    }
                    else
                    {
                        WriteLe(dst, d, (uint)matchLen << 16 | hash, 3);
                        d += 3;
                    }
                }
                fetch = Read3(src, s);
                lits = 0;
            }
            else
            {
                lits++;
                dst[d++] = src[s++];
                cword >>= 1;
                fetch = Read3(src, s);
            }
        }
        while (s <= lastByte)
        {
            if ((cword & 1) == 1)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(dst.Slice(cwordPtr), (cword >> 1) | (1u << 31));
                cwordPtr = d;
                d += CwordLen;
                cword = 1u << 31;
            }
            if (s <= lastByte - 3)
            {
                uint f = Read3(src, s);
                uint hash = Hash(f);
                offsets[hash] = s;
                cache[hash] = f;
            }
            dst[d++] = src[s++];
            cword >>= 1;
        }
        while ((cword & 1) != 1) cword >>= 1;
        BinaryPrimitives.WriteUInt32LittleEndian(dst.Slice(cwordPtr), (cword >> 1) | (1u << 31));
        // The block is at least 9 bytes long so that a header-sized read of it always fits.
        if (d < 9)
        {
            dst.Slice(d, 9 - d).Clear();
            d = 9;
        }
        return d;
    }

    static void WriteLe(Span<byte> d, int at, uint v, int bytes)
    {
        d[at] = (byte)v;
        d[at + 1] = (byte)(v >> 8);
        if (bytes == 3) d[at + 2] = (byte)(v >> 16);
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

    static void DecompressCore(ReadOnlySpan<byte> src, int s, Span<byte> dst, int[] offsets)
    {
        int end = src.Length;
        int size = dst.Length;
        int lastDst = size - 1;
        int lastMatchStart = lastDst - UnconditionalMatchLen - UncompressedEnd;
        int lastHashed = -1;
        int d = 0;
        uint cword = 1;
        for (;;)
        {
            if (cword == 1)
            {
                if (s + CwordLen > end) throw Bad("truncated control word");
                cword = BinaryPrimitives.ReadUInt32LittleEndian(src.Slice(s));
                s += CwordLen;
            }
            if ((cword & 1) == 1)
            {
                cword >>= 1;
                if (s + 2 > end) throw Bad("truncated match");
                uint f = (uint)(src[s] | src[s + 1] << 8);
                int offset = offsets[(f >> 4) & 0xfff];
                int matchLen;
                if ((f & 0xf) != 0)
                {
                    matchLen = (int)(f & 0xf) + 2;
                    s += 2;
                }
                else
                {
                    if (s + 3 > end) throw Bad("truncated match");
                    matchLen = src[s + 2];
                    s += 3;
                }
                if (offset < 0 || offset > d - MinOffset - 1) throw Bad("match before the data");
                if (matchLen < 3 || matchLen > lastDst - d - UncompressedEnd + 1) throw Bad("match length out of range");
                if (d - offset >= matchLen)
                {
                    dst.Slice(offset, matchLen).CopyTo(dst.Slice(d));
                }
                else
                {
                    // Forward byte copy: an overlapping match repeats the bytes it has just written.
                    for (int i = 0; i < matchLen; i++) dst[d + i] = dst[offset + i];
                }
                d += matchLen;
                UpdateHashUpTo(dst, offsets, ref lastHashed, d - matchLen);
                lastHashed = d - 1;
            }
            else if (d < lastMatchStart)
            {
                int n = BitLut[cword & 0xf];
                if (s + n > end) throw Bad("truncated literals");
                src.Slice(s, n).CopyTo(dst.Slice(d));
                cword >>= n;
                d += n;
                s += n;
                UpdateHashUpTo(dst, offsets, ref lastHashed, d - 3);
            }
            else
            {
                while (d <= lastDst)
                {
                    if (cword == 1)
                    {
                        s += CwordLen;
                        cword = 1u << 31;
                    }
                    if (s >= end) throw Bad("truncated literals");
                    dst[d++] = src[s++];
                    cword >>= 1;
                }
                return;
            }
        }
    }

    // Callers keep max + 2 below the bytes written, so the reads stay inside dst; the hash is masked to the table.
    static void UpdateHashUpTo(Span<byte> dst, int[] offsets, ref int lastHashed, int max)
    {
        if (lastHashed >= max) return;
        if ((uint)(max + 2) >= (uint)dst.Length) throw Bad("hash beyond the output");
        ref byte b = ref MemoryMarshal.GetReference(dst);
        ref int table = ref MemoryMarshal.GetArrayDataReference(offsets);
        int p = lastHashed;
        while (p < max)
        {
            p++;
            uint v = (uint)(Unsafe.Add(ref b, p) | Unsafe.Add(ref b, p + 1) << 8 | Unsafe.Add(ref b, p + 2) << 16);
            Unsafe.Add(ref table, (int)Hash(v)) = p;
        }
        lastHashed = p;
    }

    static InvalidDataException Bad(string what) => new InvalidDataException("QuickLZ: " + what);
}
