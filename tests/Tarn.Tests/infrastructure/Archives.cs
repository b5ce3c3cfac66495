/*
 * Gives tests short ways to build an archive from names and contents and to get them all back as a
 * list. Both Write forms end in Archive.Generate, and ReadAll goes through Archive and its item
 * streams, so a round trip runs the real writer and reader.
 */
using System.Text;

namespace Tarn.Tests.Infrastructure;

/// <summary>Writes and reads archives in tests through the system's own writer and reader.</summary>
public static class Archives
{
    /// <summary>
    /// The streams are not disposed here because Generate closes its inputs, even when it fails.
    /// Entries over the 1 MiB work buffer are copied in pieces.
    /// </summary>
    public static void Write(string file, params (string name, byte[] data)[] entries)
    {
        var items = new List<KeyValuePair<string, Stream>>();
        foreach (var (name, data) in entries)
            items.Add(new(name, new MemoryStream(data)));
        Archive.Generate(file, items, new byte[1024 * 1024]);
    }

    public static void Write(string file, params (string name, string text)[] entries)
        => Write(file, entries.Select(e => (e.name, Encoding.UTF8.GetBytes(e.text))).ToArray());

    /// <summary>Every item with its contents, in header order.</summary>
    public static List<(string name, byte[] data)> ReadAll(string file, long offset = 0)
    {
        // A non-zero offset reads an archive that lies inside a larger file.
        var archive = new Archive(file, offset);
        try
        {
            archive.InitDefault();
            var result = new List<(string, byte[])>();
            foreach (var fi in archive.fileItems ?? Array.Empty<Archive.FileItem>())
            {
                using var s = fi.GetStream(archive);
                var data = new byte[fi.size];
                // Throws if the item's stream ends before the size given in the header, so a short
                // entry cannot pass unnoticed.
                s.ReadExactly(data);
                result.Add((fi.name, data));
            }
            return result;
        }
        finally
        {
            archive.Close();
        }
    }

    public static string Text(byte[] data) => Encoding.UTF8.GetString(data);

    /// <summary>Deterministic bytes that differ from entry to entry.</summary>
    public static byte[] Bytes(int length, int seed)
    {
        // The same length and seed give the same bytes again, so a test can call this a second
        // time for the expected value instead of keeping the data.
        var b = new byte[length];
        new Random(seed).NextBytes(b);
        return b;
    }
}
