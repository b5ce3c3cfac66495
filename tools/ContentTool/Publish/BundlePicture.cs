using Engine;
using Engine.Bundles;
using Engine.Media;

namespace ContentTool;

/// <summary>
/// Reads a bundle's entry table and writes the bundle again with one texture changed (its colours inverted),
/// so that a patch can carry a visibly different picture without the content source.
/// </summary>
internal static class BundlePicture
{
    private static ReadOnlySpan<byte> Magic => "VBDL"u8;

    /// <summary>The entries of a bundle: name, kind, payload. A file that is no bundle answers null.</summary>
    public static List<(string Name, BundleKind Kind, byte[] Payload)> Read(byte[] bundle)
    {
        if (bundle.Length < 9 || !bundle.AsSpan(0, 4).SequenceEqual(Magic))
            return null;
        using var reader = new BinaryReader(new MemoryStream(bundle, false));
        reader.BaseStream.Position = 8;
        int count = reader.Read7BitEncodedInt();
        var entries = new List<(string, BundleKind, byte[])>(count);
        for (int i = 0; i < count; i++)
        {
            string name = reader.ReadString();
            var kind = (BundleKind)reader.ReadByte();
            uint offset = reader.ReadUInt32();
            uint length = reader.ReadUInt32();
            if ((ulong)offset + length > (ulong)bundle.Length)
                throw new InvalidDataException("bundle entry " + name + " runs past the end");
            entries.Add((name, kind, bundle.AsSpan((int)offset, (int)length).ToArray()));
        }
        return entries;
    }

    /// <summary>The first texture entry that decodes as an image, or null.</summary>
    public static string FirstPicture(List<(string Name, BundleKind Kind, byte[] Payload)> entries)
    {
        foreach (var (name, kind, payload) in entries)
        {
            if (kind == BundleKind.Texture && ImageCodec.TryDecode(payload, out _, out _, out _))
                return name;
        }
        return null;
    }

    /// <summary>The bundle with the texture <paramref name="picture"/> inverted; null when it has no such texture.</summary>
    public static byte[] Invert(List<(string Name, BundleKind Kind, byte[] Payload)> entries, string picture)
    {
        var writer = new BundleWriter();
        bool changed = false;
        foreach (var (name, kind, payload) in entries)
        {
            byte[] bytes = payload;
            if (kind == BundleKind.Texture && name == picture && ImageCodec.TryDecode(payload, out int w, out int h, out var pixels))
            {
                for (int i = 0; i < pixels.Length; i++)
                {
                    var p = pixels[i];
                    pixels[i] = new Color32((byte)(255 - p.r), (byte)(255 - p.g), (byte)(255 - p.b), p.a);
                }
                bytes = ImageCodec.EncodePng(w, h, pixels);
                changed = true;
            }
            writer.Add(name, kind, bytes);
        }
        return changed ? writer.ToArray() : null;
    }
}
