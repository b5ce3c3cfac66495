namespace Engine.Bundles;

/// <summary>Where a bundle's bytes come from: a region of a file, a stream, or memory.</summary>
public abstract class BundleSource : IDisposable
{
    /// <summary>Reads up to <c>buffer.Length</c> bytes at a bundle offset; answers the count read (less at the end).</summary>
    public abstract int Read(long offset, Span<byte> buffer);

    /// <summary>The bundle's size in bytes.</summary>
    public abstract long Length { get; }

    /// <summary>Reads exactly <paramref name="length"/> bytes at a bundle offset, or fails with a format error; a
    /// region past the bundle's end fails before anything is allocated.</summary>
    public byte[] ReadExactly(long offset, long length)
    {
        if (offset < 0 || length < 0 || length > Length - offset || length > Array.MaxLength)
            throw new BundleFormatException("bundle entry runs past the end");
        var data = new byte[length];
        if (Read(offset, data) != length) throw new BundleFormatException("bundle entry runs past the end");
        return data;
    }

    /// <summary>Whether reads may come from two threads at once (a stream has one position; a file region and memory
    /// do not).</summary>
    public virtual bool CanReadConcurrently => false;

    /// <summary>Gives back any file handle; a later read opens it again.</summary>
    public virtual void Close() { }

    public virtual void Dispose() => Close();

    /// <summary>A region of a file starting at <paramref name="start"/>. The file is opened for each read, so an open
    /// bundle holds no handle.</summary>
    public static BundleSource FromFile(string path, long start) => new FileRegionSource(path, start);

    /// <summary>A seekable stream that holds the bundle from its position 0; the bundle owns it from now on.</summary>
    public static BundleSource FromStream(Stream stream) => new StreamSource(stream);

    public static BundleSource FromMemory(byte[] data) => new MemorySource(data);

    private sealed class FileRegionSource(string path, long start) : BundleSource
    {
        public override long Length => Math.Max(0, new FileInfo(path).Length - start);

        public override bool CanReadConcurrently => true;

        public override int Read(long offset, Span<byte> buffer)
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.RandomAccess);
            fs.Position = start + offset;
            return ReadAll(fs, buffer);
        }
    }

    private sealed class StreamSource(Stream stream) : BundleSource
    {
        public override long Length => stream.Length;

        public override int Read(long offset, Span<byte> buffer)
        {
            stream.Position = offset;
            return ReadAll(stream, buffer);
        }

        public override void Dispose() => stream.Dispose();
    }

    private sealed class MemorySource(byte[] data) : BundleSource
    {
        public override long Length => data.Length;

        public override bool CanReadConcurrently => true;

        public override int Read(long offset, Span<byte> buffer)
        {
            if (offset >= data.Length) return 0;
            int n = (int)Math.Min(buffer.Length, data.Length - offset);
            data.AsSpan((int)offset, n).CopyTo(buffer);
            return n;
        }
    }

    private static int ReadAll(Stream s, Span<byte> buffer)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int n = s.Read(buffer[total..]);
            if (n <= 0) break;
            total += n;
        }
        return total;
    }
}
