using System.Text;
using Encrypt;

namespace Tarn.Tests.Infrastructure;

/// <summary>Lays an archive out by hand, without the writer's name checks, for archives from a hostile source.</summary>
public static class RawArchive
{
    public static void Write(string file, params (string name, byte[] data)[] entries)
    {
        var items = new (string name, int offset, int size)[entries.Length];
        int offset = 0;
        for (int i = 0; i < entries.Length; i++)
        {
            items[i] = (entries[i].name, offset, entries[i].data.Length);
            offset += entries[i].data.Length;
        }
        var header = PlainHeader(-1, items.Length, items);
        Tea.encrypt(header, 0, header.Length / 8 * 8, null);
        using var fs = File.Create(file);
        fs.Write(header);
        foreach (var (_, data) in entries)
            fs.Write(data);
    }

    /// <summary>
    /// A header as the format lays it out, not enciphered: int32 length, int32 count, then per item a 7-bit
    /// name length, UTF-8 name, int32 offset and 7-bit size. A <paramref name="headerLength"/> of -1 stores
    /// the true length; <paramref name="count"/> is stored as given, whatever the items.
    /// </summary>
    public static byte[] PlainHeader(int headerLength, int count, params (string name, int offset, int size)[] items)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(headerLength);
        w.Write(count);
        foreach (var (name, offset, size) in items)
        {
            var n = Encoding.UTF8.GetBytes(name);
            w.Write7BitEncodedInt(n.Length);
            w.Write(n);
            w.Write(offset);
            w.Write7BitEncodedInt(size);
        }
        w.Flush();
        var header = ms.ToArray();
        if (headerLength == -1)
            BitConverter.TryWriteBytes(header.AsSpan(0, 4), header.Length);
        return header;
    }
}
