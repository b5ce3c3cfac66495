/*
 * Packs bytes in one pass, finding repeats through a 4096-slot table that keeps the last position
 * looked up for each hash of three bytes. Up to 31 tokens follow each 4-byte control word, whose
 * bits, lowest first, say literal (0) or match (1). The main loop stops short of the last 10 bytes
 * and the second loop writes what is left as literals. Input that shrinks too little is stored
 * unchanged behind the header.
 */
namespace StartInit.Tests.network;

// Level 1 compression written plainly, byte by byte on checked arrays: the oracle the fast compressor's bytes are
// compared with.
internal static class QuickLZReference
{
    public static byte[] Compress(byte[] src)
    {
        int size = src.Length;
        if (size == 0) return [];
        int header = size < 216 ? 3 : 9;
        var body = new byte[size + 400];
        var offsets = new int[4096];
        var caches = new uint[4096];
        int s = 0, d = 4, cwordAt = 0, literals = 0;
        // The set bit is an end marker: 31 shifts bring it to bit 0, which means the word is full
        // and must be written at cwordAt.
        uint cword = 1u << 31;
        bool stored = false;
        for (; s <= size - 11 && !stored; s++)
        {
            if ((cword & 1) == 1)
            {
                // Past half the input, gives up if less than 1/32 was saved: at s = 640 of 1000, d
                // above 620 stores the block.
                if (s > size / 2 && d > s - s / 32)
                {
                    stored = true;
                    break;
                }
                BitConverter.TryWriteBytes(body.AsSpan(cwordAt), (cword >> 1) | (1u << 31));
                cwordAt = d;
                d += 4;
                cword = 1u << 31;
            }
            uint fetch = src[s] | (uint)src[s + 1] << 8 | (uint)src[s + 2] << 16;
            uint hash = ((fetch >> 12) ^ fetch) & 0xFFF;
            // Read before the slot is overwritten. An empty slot looks like three zero bytes at
            // position 0, which is why o != 0 is demanded below.
            int o = offsets[hash];
            bool cached = caches[hash] == fetch;
            offsets[hash] = s;
            caches[hash] = fetch;
            // A match one byte back is taken only inside a run, after three literals and with
            // seven equal bytes around s; two bytes back is never taken.
            bool run = s == o + 1 && literals >= 3 && s > 3 && src.AsSpan(s - 3, 7).IndexOfAnyExcept(src[s - 3]) < 0;
            if (cached && o != 0 && (s - o > 2 || run))
            {
                int len = 3, max = Math.Min(255, size - 4 - s);
                while (len < max && src[o + len] == src[s + len]) len++;
                // The token names the table slot, not a distance. Length 17 is kept as 15 in the
                // low four bits; from 18 on these are 0 and a third byte holds the length.
                uint code = hash << 4;
                if (len < 18)
                    BitConverter.TryWriteBytes(body.AsSpan(d), (ushort)(code | (uint)(len - 2)));
                else
                {
                    BitConverter.TryWriteBytes(body.AsSpan(d), (ushort)code);
                    body[d + 2] = (byte)len;
                }
                d += len < 18 ? 2 : 3;
                cword = (cword >> 1) | (1u << 31);
                literals = 0;
                // The loop's own s++ adds the last step; positions inside a match never enter the
                // table.
                s += len - 1;
            }
            else
            {
                body[d++] = src[s];
                cword >>= 1;
                literals++;
            }
        }
        for (; s < size && !stored; s++)
        {
            if ((cword & 1) == 1)
            {
                BitConverter.TryWriteBytes(body.AsSpan(cwordAt), (cword >> 1) | (1u << 31));
                cwordAt = d;
                d += 4;
                cword = 1u << 31;
            }
            body[d++] = src[s];
            cword >>= 1;
        }
        if (!stored)
        {
            while ((cword & 1) != 1) cword >>= 1;
            BitConverter.TryWriteBytes(body.AsSpan(cwordAt), (cword >> 1) | (1u << 31));
            // One input byte gives d = 4 + 1 = 5, padded with zeros to 9, so the block has 12
            // bytes.
            d = Math.Max(d, 9);
        }
        else
        {
            src.CopyTo(body, 0);
            d = size;
        }
        var block = new byte[header + d];
        body.AsSpan(0, d).CopyTo(block.AsSpan(header));
        int total = header + d, flag = stored ? 0 : 1;
        block[0] = (byte)(flag | (header == 9 ? 2 : 0) | 4 | 64);
        if (header == 3)
        {
            // One byte is enough: 215 literals need 7 control words, so the total is at most 3 +
            // 28 + 215 = 246.
            block[1] = (byte)total;
            block[2] = (byte)size;
        }
        else
        {
            BitConverter.TryWriteBytes(block.AsSpan(1), (uint)total);
            BitConverter.TryWriteBytes(block.AsSpan(5), (uint)size);
        }
        return block;
    }
}
