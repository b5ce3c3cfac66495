using System.Buffers;
using Encrypt;
using XTools;

namespace Tarn;

public partial class Archive
{
    /// <summary>
    /// Writes a whole archive to <paramref name="file"/> (replacing it), items in the map's order.
    /// Every input stream is closed, also after an error. <paramref name="bytes"/> is the work
    /// buffer (at least 8 bytes) for the copy and for enciphering the header in place.
    /// </summary>
    public static void Generate(string file, IEnumerable<KeyValuePair<string, Stream>> items, byte[] bytes)
    {
        var list = new List<(string name, Stream stream)>();
        foreach (var kv in items)
            list.Add((kv.Key, kv.Value));
        Generate(file, list, bytes);
    }

    /// <summary>As the map form, items in list order.</summary>
    public static void Generate(string file, List<Pair<string, Stream>> items, byte[] bytes)
    {
        var list = new List<(string name, Stream stream)>(items.Count);
        foreach (var p in items)
            list.Add((p.first, p.second));
        Generate(file, list, bytes);
    }

    static void Generate(string file, List<(string name, Stream stream)> inputs, byte[] bytes)
    {
        int next = 0;
        try
        {
            if (bytes == null || bytes.Length < 8)
                throw new ArgumentException("the work buffer needs at least 8 bytes", nameof(bytes));

            var fileItems = new FileItem[inputs.Count];
            long offset = 0;
            for (int i = 0; i < inputs.Count; i++)
            {
                // Backslashes become "/"; past that the writer refuses every name the reader would refuse.
                string name = inputs[i].name.Replace('\\', '/');
                if (!EntryName.IsSafe(name))
                    throw new ArgumentException("entry name \"" + name + "\" would leave its folder");
                if (System.Text.Encoding.UTF8.GetByteCount(name) > FileItem.MaxNameBytes)
                    throw new ArgumentException("entry name of " + System.Text.Encoding.UTF8.GetByteCount(name) + " bytes is longer than "
                        + FileItem.MaxNameBytes);
                long size = inputs[i].stream.Length;
                if (size > int.MaxValue || offset + size > int.MaxValue)
                    throw new IOException("archive data beyond 2 GiB at entry \"" + name + "\"");
                fileItems[i] = new FileItem { name = name, offset = (int)offset, size = (int)size };
                offset += size;
            }

            if (File.Exists(file))
            {
                File.Delete(file);
            }
            else
            {
                int slash = file.LastIndexOf('/');
                if (slash > 0)
                    Directory.CreateDirectory(file.Substring(0, slash));
            }

            // The header is laid out in memory first: with its length known, the file's whole size is reserved before
            // any data goes in, so a disk without room fails at once rather than after the last entry, and the file
            // system allocates the file in one go rather than piece by piece behind the writes.
            var header = new MemoryStream();
            int headerLength = WriteFileItems(new BinaryWriter(header), fileItems);
            using var fs = new FileStream(file, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.ReadWrite,
                Share = FileShare.ReadWrite,
                PreallocationSize = headerLength + offset,
            });
            header.WriteTo(fs);
            using var writer = new BinaryWriter(fs);
            for (; next < inputs.Count; next++)
            {
                long before = fs.Position;
                if (fileItems[next].size > bytes.Length)
                    CopyReadingAhead(inputs[next].stream, fs, bytes);
                else
                    WriteCrc32AndData(writer, inputs[next].stream, fileItems[next], bytes);
                // A stream that delivers less than its length would shift every later item.
                if (fs.Position - before != fileItems[next].size)
                    throw new IOException($"entry \"{fileItems[next].name}\" gave {fs.Position - before} of {fileItems[next].size} bytes");
            }
            writer.Flush();
            Tea.EncryptStream(fs, 0, headerLength, bytes);
            fs.Flush();
        }
        finally
        {
            for (; next < inputs.Count; next++)
                inputs[next].stream?.Dispose();
        }
    }

    /// <summary>Writes the header of <paramref name="fileItems"/> and answers the header length.</summary>
    public static int WriteFileItems(BinaryWriter writer, FileItem[] fileItems)
    {
        var stream = writer.BaseStream;
        long start = stream.Position;
        writer.Write(0);
        writer.Write(fileItems.Length);
        foreach (var fi in fileItems)
            fi.Writer(writer);
        writer.Flush();
        long endPos = stream.Position;
        int headerLength = checked((int)(endPos - start));
        stream.Seek(start, SeekOrigin.Begin);
        writer.Write(headerLength);
        writer.Flush();
        stream.Seek(endPos, SeekOrigin.Begin);
        return headerLength;
    }

    /// <summary>
    /// Copies <paramref name="stream"/> whole into <paramref name="output"/> and closes it, reading the next piece on a
    /// pool thread while the last one is written (a second buffer of the work buffer's size, pooled), so that reading
    /// and writing take the time of the slower of the two rather than of both.
    /// </summary>
    static void CopyReadingAhead(Stream stream, Stream output, byte[] bytes)
    {
        byte[] spare = ArrayPool<byte>.Shared.Rent(bytes.Length);
        Task<int> ahead = null;
        try
        {
            byte[] current = bytes;
            int n = stream.Read(current, 0, current.Length);
            while (n > 0)
            {
                byte[] next = current == bytes ? spare : bytes;
                ahead = Task.Factory.StartNew(static state =>
                {
                    var (s, b) = ((Stream, byte[]))state;
                    return s.Read(b, 0, b.Length);
                }, (stream, next), CancellationToken.None, TaskCreationOptions.DenyChildAttach, TaskScheduler.Default);
                output.Write(current, 0, n);
                n = ahead.GetAwaiter().GetResult();
                ahead = null;
                current = next;
            }
        }
        finally
        {
            // neither the stream nor the spare buffer is let go while a read still fills it
            if (ahead != null)
            {
                try
                {
                    ahead.GetAwaiter().GetResult();
                }
                catch (Exception)
                {
                    // the write's failure is the one reported
                }
            }
            stream.Dispose();
            ArrayPool<byte>.Shared.Return(spare);
        }
    }

    /// <summary>Copies <paramref name="stream"/> whole through <paramref name="bytes"/>, flushes and closes it.</summary>
    public static void WriteCrc32AndData(BinaryWriter writer, Stream stream, FileItem fi, byte[] bytes)
    {
        try
        {
            int n;
            while ((n = stream.Read(bytes, 0, bytes.Length)) > 0)
                writer.Write(bytes, 0, n);
            writer.Flush();
        }
        finally
        {
            stream.Dispose();
        }
    }
}
