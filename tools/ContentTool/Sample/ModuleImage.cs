using System.Reflection.PortableExecutable;
using dnlib.DotNet;
using dnlib.DotNet.MD;
using dnlib.DotNet.Writer;

namespace ContentTool;

/// <summary>Module images as the package carries them.</summary>
internal static class ModuleImage
{
    /// <summary>
    /// The image without the machine code that a build compiled into it ahead of time (the runtime's own assemblies
    /// carry it), else the image as it is. A module loaded from bytes never runs such code, and it is two thirds of
    /// their size. Metadata, tokens, method bodies and resources are kept as they are.
    /// </summary>
    public static byte[] WithoutPrecompiledCode(byte[] image)
    {
        if (!HasPrecompiledCode(image)) return image;
        using var module = ModuleDefMD.Load(image);
        // The strong-name signature would not match the rewritten image; nothing checks it.
        module.Cor20HeaderFlags &= ~(ComImageFlags.ILLibrary | ComImageFlags.StrongNameSigned);
        var options = new ModuleWriterOptions(module);
        options.MetadataOptions.Flags |= MetadataFlags.PreserveAll;
        using var written = new MemoryStream(image.Length / 2);
        module.Write(written, options);
        return written.ToArray();
    }

    private static bool HasPrecompiledCode(byte[] image)
    {
        try
        {
            using var pe = new PEReader(new MemoryStream(image, false));
            return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        }
        catch (BadImageFormatException)
        {
            // Not an image: the validation after this says so.
            return false;
        }
    }
}
