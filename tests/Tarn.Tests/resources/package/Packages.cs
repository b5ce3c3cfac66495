/*
 * Turns a source folder into a package zip in one of several named ways, so that tests meet
 * stored, deflated, Zip64 and streamed entries. Make picks the way by its kind string, using
 * either the external zip command through ZipTool or .NET's ZipArchive through WithZipArchive. The
 * kind strings in the two lists must match the cases in Make, or it throws.
 */
using System.IO.Compression;
using Tarn.Tests.Infrastructure;

namespace Tarn.Tests.Resources.Package;

/// <summary>Builds installed-package zips from a folder "src" whose "assets/" holds the files, in the ways tests need.</summary>
public static class Packages
{
    /// <summary>Kinds whose "Data.awb" ends up stored (readable in place).</summary>
    public static readonly string[] StoredKinds = { "zip -0", "zip -n .awb", "zip -fz -0", "zip stdin", "ZipArchive stored", "ZipArchive unseekable" };

    /// <summary>Kinds whose "Data.awb" ends up deflated.</summary>
    public static readonly string[] DeflatedKinds = { "zip", "ZipArchive optimal" };

    /// <summary>
    /// The ordinal comparison respects case, so "zip stdin" matches but "ZipArchive stored" does
    /// not.
    /// </summary>
    public static bool NeedsZipCommand(string kind) => kind.StartsWith("zip", StringComparison.Ordinal);

    /// <summary>Writes <paramref name="package"/> from every file below <paramref name="src"/>.</summary>
    public static void Make(string kind, string src, string package)
    {
        switch (kind)
        {
            // Packing "." from inside src gives entry names that start with "assets/", as with the
            // other kinds.
            case "zip -0": ZipTool.Run(src, "zip", null, "-q", "-0", "-r", package, "."); break;
            case "zip": ZipTool.Run(src, "zip", null, "-q", "-9", "-r", package, "."); break;
            // Only names ending in .awb are stored; the rest may still be compressed, so this
            // package can mix both methods.
            case "zip -n .awb": ZipTool.Run(src, "zip", null, "-q", "-r", "-n", ".awb", package, "."); break;
            case "zip -fz -0": ZipTool.Run(src, "zip", null, "-q", "-fz", "-0", "-r", package, "."); break;
            // This package holds Data.awb alone, so a test that uses it cannot look for the other
            // assets.
            case "zip stdin":
                // Streamed input gets Zip64 local headers; zipnote then names the entry.
                ZipTool.RunWithFile(src, Path.Combine(src, "assets/Data.awb"), "-q", "-0", package, "-");
                ZipTool.Run(src, "zipnote", "@ -\n@=assets/Data.awb\n", "-w", package);
                break;
            case "ZipArchive stored": WithZipArchive(src, package, CompressionLevel.NoCompression, false); break;
            case "ZipArchive optimal": WithZipArchive(src, package, CompressionLevel.Optimal, false); break;
            case "ZipArchive unseekable": WithZipArchive(src, package, CompressionLevel.NoCompression, true); break;
            default: throw new ArgumentException(kind);
        }
    }

    static void WithZipArchive(string src, string package, CompressionLevel level, bool unseekable)
    {
        using var file = new FileStream(package, FileMode.Create);
        Stream target = unseekable ? new ForwardOnly(file) : file;
        // The zip is told to leave its target open and is disposed first, because disposing it
        // writes the central directory, which still needs the file.
        using (var zip = new ZipArchive(target, ZipArchiveMode.Create, true))
        {
            // Sorted so that the entry order does not depend on how the file system lists the
            // folder.
            foreach (var path in Directory.EnumerateFiles(src, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                // Names are relative and use forward slashes on each platform, for example
                // "assets/sub/twenty.bin".
                var entry = zip.CreateEntry(Path.GetRelativePath(src, path).Replace('\\', '/'), level);
                // Closed at the end of each pass, since ZipArchive in Create mode allows only one
                // entry to be open for writing at a time.
                using var es = entry.Open();
                using var fs = File.OpenRead(path);
                fs.CopyTo(es);
            }
        }
    }

    /// <summary>A write-only stream that cannot seek, so the zip writer uses data descriptors.</summary>
    sealed class ForwardOnly : Stream
    {
        readonly Stream _inner;
        public ForwardOnly(Stream inner) => _inner = inner;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        /// <summary>
        /// Can be read but not set: the position is only reported from the inner stream.
        /// </summary>
        public override long Position { get => _inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => _inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => _inner.Write(buffer, offset, count);
    }
}
