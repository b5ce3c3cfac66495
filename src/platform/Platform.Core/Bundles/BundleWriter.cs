/*
 * Collects named payloads in memory and lays them out as one bundle: fixed header, entry count,
 * entry table, then the payloads. The typed Add methods turn their arguments into bytes and pass
 * through the same name check, and nothing reaches an output until Write. Entries keep the order
 * in which they were added, in the table and in the payload area alike.
 */
using System.Text;
using static Engine.Bundles.BundleStreamWriter;

namespace Engine.Bundles;

/// <summary>Builds one bundle file (see docs/bundle-format.md).</summary>
public sealed class BundleWriter
{
    private readonly List<(string Name, BundleKind Kind, byte[] Data)> _entries = new();
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    public IEnumerable<string> Names => _entries.Select(e => e.Name);

    public void Add(string name, BundleKind kind, byte[] payload)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("entry name is empty");
        // Names compare ordinally, so letter case distinguishes entries; BundleTable refuses a
        // table with a repeated name.
        if (!_names.Add(name)) throw new ArgumentException("duplicate bundle entry " + name);
        // The array is kept by reference, so changes made to it before Write end up in the bundle.
        // A null payload becomes an empty one.
        _entries.Add((name, kind, payload ?? Array.Empty<byte>()));
    }

    public void AddTexture(string name, byte[] encodedImage) => Add(name, BundleKind.Texture, encodedImage);

    public void AddFont(string name, byte[] trueType) => Add(name, BundleKind.Font, trueType);

    public void AddText(string name, string text) => Add(name, BundleKind.Text, Encoding.UTF8.GetBytes(text ?? ""));

    public void AddBytes(string name, byte[] bytes) => Add(name, BundleKind.Bytes, bytes);

    public void AddTemplate(string name, string templateText) => Add(name, BundleKind.Template, Encoding.UTF8.GetBytes(templateText));

    /// <summary>Skeleton data: the members of a <see cref="SkeletonDataAsset"/> written as template member lines.</summary>
    public void AddSkeleton(string name, string skeletonText) => Add(name, BundleKind.Skeleton, Encoding.UTF8.GetBytes(skeletonText));

    public void AddScene(string name, string templateText) => Add(name, BundleKind.Scene, Encoding.UTF8.GetBytes(templateText));

    public void AddShader(string name, string shaderName, string source = "")
        => Add(name, BundleKind.Shader, Build(s => { WriteString(s, shaderName); WriteString(s, source ?? ""); }));

    /// <summary>
    /// The record is serialized at once, so later changes to it don't reach the bundle.
    /// </summary>
    public void AddSprite(string name, BundleSpriteRecord sprite) => Add(name, BundleKind.Sprite, Build(sprite.Write));

    public void AddMaterial(string name, BundleMaterialRecord material) => Add(name, BundleKind.Material, Build(material.Write));

    public void AddAtlas(string name, string tag, IReadOnlyList<BundleSpriteRecord> sprites)
        => Add(name, BundleKind.SpriteAtlas, Build(s =>
        {
            WriteString(s, tag);
            Write7BitInt(s, sprites.Count);
            foreach (var sp in sprites) sp.Write(s);
        }));

    /// <summary>16-bit PCM: <paramref name="samples"/> holds frames × channels values, interleaved.</summary>
    public void AddAudio(string name, int channels, int frequency, short[] samples)
        => Add(name, BundleKind.AudioClip, Build(s =>
        {
            WriteUInt16(s, (ushort)channels);
            WriteInt32(s, frequency);
            // Stores frames, not values: 8 samples on 2 channels give 4. The lower bound of 1
            // avoids a division by zero.
            WriteInt32(s, samples.Length / Math.Max(1, channels));
            foreach (var v in samples) WriteInt16(s, v);
        }));

    public void Write(Stream output)
    {
        var shape = _entries.Select(e => (e.Name, e.Kind, e.Data.Length)).ToList();
        // Payloads start right after the table, so its size must be known before the first entry
        // is written. Entries "a" and "b" take 11 bytes each after 9 of header and count: "a"
        // starts at 31 and, if 3 bytes long, puts "b" at 34.
        long offset = BundleTable.SizeOf(shape);
        output.Write(BundleTable.Magic);
        WriteUInt16(output, BundleTable.Version);
        WriteUInt16(output, 0);
        Write7BitInt(output, _entries.Count);
        foreach (var e in _entries)
        {
            WriteString(output, e.Name);
            output.WriteByte((byte)e.Kind);
            // Offsets count from the bundle's first byte, whatever the stream's position. One
            // beyond the uint range throws OverflowException instead of wrapping, with part of the
            // table already written.
            WriteUInt32(output, checked((uint)offset));
            WriteUInt32(output, (uint)e.Data.Length);
            offset += e.Data.Length;
        }
        // Must follow the table's order without gaps, since the offsets were summed that way.
        foreach (var e in _entries) output.Write(e.Data);
    }

    public byte[] ToArray()
    {
        using var ms = new MemoryStream();
        Write(ms);
        return ms.ToArray();
    }

    private static byte[] Build(Action<Stream> write)
    {
        using var ms = new MemoryStream();
        write(ms);
        return ms.ToArray();
    }
}
