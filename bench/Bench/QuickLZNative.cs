using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// The native anchor of <see cref="QuickLZBench"/>: native/quicklz_port.c (QuickLZ level 1 in C, ported from the
/// client's C# code, same algorithm and bytes), built with gcc -O2 into a scratch folder and called through
/// function pointers. Its state tables are allocated once, as the C# code keeps its per thread.
/// </summary>
internal sealed unsafe class QuickLZNative : IDisposable
{
    const int CompressState = 4096 * 8;
    const int DecompressState = 4096 * 4;

    readonly nint _library;
    readonly delegate* unmanaged<byte*, byte*, nuint, void*, nuint> _compress;
    readonly delegate* unmanaged<byte*, byte*, void*, nuint> _decompress;
    readonly void* _compressState;
    readonly void* _decompressState;

    QuickLZNative(string path)
    {
        _library = NativeLibrary.Load(path);
        _compress = (delegate* unmanaged<byte*, byte*, nuint, void*, nuint>)NativeLibrary.GetExport(_library, "qlzp_compress");
        _decompress = (delegate* unmanaged<byte*, byte*, void*, nuint>)NativeLibrary.GetExport(_library, "qlzp_decompress");
        _compressState = NativeMemory.AlignedAlloc(CompressState, 64);
        _decompressState = NativeMemory.AlignedAlloc(DecompressState, 64);
    }

    /// <summary>The compiler on the path, or null.</summary>
    public static string Compiler { get; } = FindCompiler();

    /// <summary>Builds the C port and loads it; throws when gcc is missing or the build fails.</summary>
    public static QuickLZNative Build()
    {
        if (Compiler == null) throw new InvalidOperationException("gcc is not on the path");
        string dir = BenchScratch.Folder("quicklz-native");
        Directory.CreateDirectory(dir);
        string source = Path.Combine(dir, "quicklz_port.c");
        using (var resource = Assembly.GetExecutingAssembly().GetManifestResourceStream("Bench.native.quicklz_port.c")
            ?? throw new InvalidOperationException("quicklz_port.c is not embedded"))
        using (var file = File.Create(source))
            resource.CopyTo(file);
        string library = Path.Combine(dir, "libquicklz_port.so");
        var info = new ProcessStartInfo(Compiler, ["-O2", "-shared", "-fPIC", "-o", library, source])
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var gcc = Process.Start(info);
        string errors = gcc.StandardError.ReadToEnd();
        gcc.WaitForExit();
        if (gcc.ExitCode != 0) throw new InvalidOperationException("gcc failed: " + errors);
        return new QuickLZNative(library);
    }

    /// <summary>Compresses the whole source into destination (source length + 400 bytes); answers the length.</summary>
    public int Compress(byte[] source, int length, byte[] destination)
    {
        if (destination.Length < length + 400) throw new ArgumentException("destination too short", nameof(destination));
        fixed (byte* s = source)
        fixed (byte* d = destination)
            return (int)_compress(s, d, (nuint)length, _compressState);
    }

    /// <summary>Decompresses a block the caller trusts (the C code checks nothing) into destination.</summary>
    public int Decompress(byte[] source, byte[] destination)
    {
        fixed (byte* s = source)
        fixed (byte* d = destination)
            return (int)_decompress(s, d, _decompressState);
    }

    public void Dispose()
    {
        NativeMemory.AlignedFree(_compressState);
        NativeMemory.AlignedFree(_decompressState);
        NativeLibrary.Free(_library);
    }

    static string FindCompiler()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, "gcc");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
