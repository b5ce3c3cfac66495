/*
 * Works in two steps on a seekable stream that the caller owns. Read finds the end record in the
 * file's tail, turns to the Zip64 end record when a value there is saturated, then loads the
 * central directory into memory and walks it into an Entry array, with ReadZip64 widening the
 * values that did not fit 32 bits. DataOffset later takes one such entry and reads its local
 * header to find where the data begins. Both seek the stream and leave its position moved, and
 * nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace Tarn;

/// <summary>
/// Reads a zip file's central directory, Zip64 records included, for what the platform reader does
/// not tell: each entry's compression method and the absolute offset of its data, so that stored
/// entries can be read in place.
/// </summary>
internal static class ZipDirectory
{
    const uint EndSig = 0x06054b50;
    const uint Zip64LocatorSig = 0x07064b50;
    const uint Zip64EndSig = 0x06064b50;
    const uint CentralSig = 0x02014b50;
    const uint LocalSig = 0x04034b50;

    internal struct Entry
    {
        public ushort flags;
        public ushort method;
        public long compressedSize;
        public long uncompressedSize;
        /// <summary>
        /// Points at the local header, not at the data; DataOffset turns it into the data's
        /// position.
        /// </summary>
        public long localHeaderOffset;

        /// <summary>Stored without compression or encryption.</summary>
        public bool IsPlainStored => method == 0 && (flags & 1) == 0 && compressedSize == uncompressedSize;
    }

    /// <summary>The entries in directory order (the order the platform reader lists them).</summary>
    public static Entry[] Read(Stream zip)
    {
        long fileLength = zip.Length;
        // Sum of the 22-byte end record, the longest comment a 16-bit length allows, and the
        // 20-byte Zip64 locator before the record, so the locator is in the buffer even behind a
        // full comment.
        int tailLength = (int)Math.Min(fileLength, 22 + 65535 + 20);
        var tail = new byte[tailLength];
        zip.Seek(fileLength - tailLength, SeekOrigin.Begin);
        zip.ReadExactly(tail);

        int eocd = -1;
        // Starts at the last place where a whole record fits and goes backwards, so the match
        // nearest the file's end wins. With a tail under 22 bytes the loop never runs and the file
        // is refused.
        for (int i = tailLength - 22; i >= 0; i--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i)) == EndSig)
            {
                eocd = i;
                break;
            }
        }
        if (eocd < 0)
            throw new InvalidDataException("zip: no end of central directory");

        long count = BinaryPrimitives.ReadUInt16LittleEndian(tail.AsSpan(eocd + 10));
        long cdSize = BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(eocd + 12));
        long cdOffset = BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(eocd + 16));
        // One saturated value is enough to take all three from the Zip64 end record.
        if (count == 0xFFFF || cdSize == 0xFFFFFFFF || cdOffset == 0xFFFFFFFF)
        {
            int loc = eocd - 20;
            if (loc < 0 || BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(loc)) != Zip64LocatorSig)
                throw new InvalidDataException("zip: Zip64 locator missing");
            // The cast turns a value above long.MaxValue negative, which the range check below
            // refuses.
            long z64 = (long)BinaryPrimitives.ReadUInt64LittleEndian(tail.AsSpan(loc + 8));
            var rec = new byte[56];
            if (z64 < 0 || z64 > fileLength - rec.Length)
                throw new InvalidDataException("zip: Zip64 end record outside the file");
            zip.Seek(z64, SeekOrigin.Begin);
            zip.ReadExactly(rec);
            if (BinaryPrimitives.ReadUInt32LittleEndian(rec) != Zip64EndSig)
                throw new InvalidDataException("zip: bad Zip64 end record");
            count = (long)BinaryPrimitives.ReadUInt64LittleEndian(rec.AsSpan(32));
            cdSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(rec.AsSpan(40));
            cdOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(rec.AsSpan(48));
        }
        // An entry takes at least 46 bytes, so a 460-byte directory allows at most 10; a count of
        // 11 is refused before the array is allocated.
        if (cdOffset < 0 || cdSize < 0 || cdOffset + cdSize > fileLength || cdSize > int.MaxValue || count > cdSize / 46)
            throw new InvalidDataException("zip: central directory outside the file");

        var cd = new byte[cdSize];
        zip.Seek(cdOffset, SeekOrigin.Begin);
        zip.ReadExactly(cd);

        var entries = new Entry[count];
        int p = 0;
        for (long n = 0; n < count; n++)
        {
            if (p + 46 > cd.Length || BinaryPrimitives.ReadUInt32LittleEndian(cd.AsSpan(p)) != CentralSig)
                throw new InvalidDataException("zip: bad central directory entry " + n);
            var s = cd.AsSpan(p);
            // A 32-bit value of 0xFFFFFFFF is kept as read, since ReadZip64 recognises by it which
            // values to replace.
            var e = new Entry
            {
                flags = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(8)),
                method = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(10)),
                compressedSize = BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(20)),
                uncompressedSize = BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(24)),
                localHeaderOffset = BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(42)),
            };
            int nameLen = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(28));
            int extraLen = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(30));
            int commentLen = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(32));
            // Example: an 8-byte name, a 20-byte extra field and no comment give 74, the step to
            // the next entry.
            int total = 46 + nameLen + extraLen + commentLen;
            if (p + total > cd.Length)
                throw new InvalidDataException("zip: central directory entry " + n + " runs past the directory");
            ReadZip64(s.Slice(46 + nameLen, extraLen), ref e);
            entries[n] = e;
            p += total;
        }
        return entries;
    }

    // Zip64 extended information: only the fields whose 32-bit value is all ones, in this order.
    static void ReadZip64(ReadOnlySpan<byte> extra, ref Entry e)
    {
        while (extra.Length >= 4)
        {
            ushort id = BinaryPrimitives.ReadUInt16LittleEndian(extra);
            int size = BinaryPrimitives.ReadUInt16LittleEndian(extra.Slice(2));
            // A record that overruns the extra field ends the walk, and the entry keeps its 32-bit
            // values.
            if (4 + size > extra.Length)
                return;
            if (id == 0x0001)
            {
                var f = extra.Slice(4, size);
                // Each value taken is cut off the front, so the next is again at 0. If just the
                // header offset is saturated, it is the first 8 bytes.
                if (e.uncompressedSize == 0xFFFFFFFF && f.Length >= 8) { e.uncompressedSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(f); f = f.Slice(8); }
                if (e.compressedSize == 0xFFFFFFFF && f.Length >= 8) { e.compressedSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(f); f = f.Slice(8); }
                if (e.localHeaderOffset == 0xFFFFFFFF && f.Length >= 8) { e.localHeaderOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(f); }
                return;
            }
            extra = extra.Slice(4 + size);
        }
    }

    /// <summary>
    /// Absolute offset of the entry's data: after its local header, whose name and extra field
    /// (a Zip64 one included) may differ in length from the central directory's. -1 when the local
    /// header is missing or the data runs past the file.
    /// </summary>
    public static long DataOffset(Stream zip, in Entry e)
    {
        long fileLength = zip.Length;
        // Leaves room for the 30 fixed bytes, so the exact read below cannot run out.
        if (e.localHeaderOffset < 0 || e.localHeaderOffset > fileLength - 30)
            return -1;
        Span<byte> head = stackalloc byte[30];
        zip.Seek(e.localHeaderOffset, SeekOrigin.Begin);
        zip.ReadExactly(head);
        if (BinaryPrimitives.ReadUInt32LittleEndian(head) != LocalSig)
            return -1;
        // Example: a header at 1000 with a 10-byte name and 6 extra bytes puts the data at 1046.
        long data = e.localHeaderOffset + 30 + BinaryPrimitives.ReadUInt16LittleEndian(head.Slice(26))
                    + BinaryPrimitives.ReadUInt16LittleEndian(head.Slice(28));
        // The size comes from the directory entry, not the local header; data ending exactly at
        // the file's end is accepted.
        if (e.compressedSize < 0 || data + e.compressedSize > fileLength)
            return -1;
        return data;
    }
}
