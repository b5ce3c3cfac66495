using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Bundles;
using Engine.Media;

namespace Engine;

public sealed partial class AssetBundle
{
    // Images and fonts decoded ahead, by the array that holds their bundle: the bundle that LoadFromMemory opens on
    // that array takes them.
    private static readonly ConditionalWeakTable<byte[], PreparedAssets> s_prepared = new();

    private PreparedAssets? _prepared;

    /// <summary>
    /// Decodes ahead, on any thread, the images and fonts that the templates of the bundle held by
    /// <paramref name="data"/> refer to and rasterises the glyphs that their texts show, for the bundle that
    /// <see cref="LoadFromMemory"/> opens on the same array to take instead of decoding them on the main thread.
    /// Makes no engine object; what cannot be decoded here is left to the load, which reports it.
    /// </summary>
    public static void PrepareAssets(byte[] data)
    {
        PreparedAssets prepared;
        try
        {
            using var source = BundleSource.FromMemory(data);
            prepared = new PreparedAssets(data, BundleTable.Read(source));
        }
        catch (Exception e) when (e is IOException or BundleFormatException or ArgumentException or OverflowException)
        {
            return;
        }
        if (s_prepared.TryAdd(data, prepared)) prepared.Run();
    }

    private static PreparedAssets? TakePrepared(byte[] data)
        => s_prepared.TryGetValue(data, out var prepared) && s_prepared.Remove(data) ? prepared : null;

    // The asset made from what was decoded ahead for the entry, or null when nothing was (or it failed).
    private EngineObject? FromPrepared(BundleEntry entry)
    {
        switch (_prepared?.Take(entry))
        {
            case DecodedImage image:
            {
                var tex = new Texture2D(1, 1);
                tex.TakeRows(image.Width, image.Height, image.Rows);
                tex.Name = LeafName(entry.Name);
                return tex;
            }
            case byte[] fontData:
                return new Font(LeafName(entry.Name), fontData);
            default:
                return null;
        }
    }

    private sealed record DecodedImage(int Width, int Height, byte[] Rows);

    /// <summary>
    /// The images (decoded rows) and fonts (their bytes, face parsed) that one bundle's templates refer to, each made
    /// once by whichever thread asks first and taken once.
    /// </summary>
    private sealed class PreparedAssets
    {
        private readonly byte[] _data;
        private readonly BundleTable _table;
        private readonly ConcurrentDictionary<string, Lazy<object?>> _untaken = new(StringComparer.Ordinal);

        public PreparedAssets(byte[] data, BundleTable table)
        {
            _data = data;
            _table = table;
        }

        public object? Take(BundleEntry entry) => _untaken.TryRemove(entry.Name, out var made) ? made.Value : null;

        // Only what the templates refer to: their loads decode as much, no more. The images first, which a load asks
        // for before its fonts; the texts, whose component types are looked up, after both.
        public void Run()
        {
            var made = new Dictionary<string, Lazy<object?>>(StringComparer.Ordinal);
            var order = new List<(BundleKind Kind, Lazy<object?> Made)>();
            var templates = new List<string>();
            foreach (var e in _table.Entries)
            {
                if (e.Kind != BundleKind.Template) continue;
                string text;
                try
                {
                    text = Encoding.UTF8.GetString(Read(e));
                }
                catch (BundleFormatException)
                {
                    continue;
                }
                foreach (string name in TemplateText.AssetsOf(text))
                {
                    if (!_table.TryFind(name, out var asset) || asset.Kind is not (BundleKind.Texture or BundleKind.Font)
                        || made.ContainsKey(asset.Name)) continue;
                    var lazy = new Lazy<object?>(() => Make(asset), LazyThreadSafetyMode.ExecutionAndPublication);
                    made[asset.Name] = lazy;
                    _untaken[asset.Name] = lazy;
                    order.Add((asset.Kind, lazy));
                }
                templates.Add(text);
            }
            foreach (var (kind, lazy) in order)
                if (kind == BundleKind.Texture) _ = lazy.Value;
            foreach (var (kind, lazy) in order)
                if (kind == BundleKind.Font) _ = lazy.Value;
            var texts = new List<(string Font, int Size, FontStyle Style, string Content)>();
            foreach (string text in templates) texts.AddRange(TemplateText.TextsOf(text));
            foreach (var (font, size, style, content) in texts)
            {
                if (!_table.TryFind(font, out var fontEntry) || !made.TryGetValue(fontEntry.Name, out var lazy)
                    || lazy.Value is not byte[] fontData || TrueTypeFontService.GetFace(fontData) is not { } face) continue;
                try
                {
                    GlyphImage.MakeAhead(face, content, size, style);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A glyph that cannot be drawn here is drawn, or not, by the atlas as without a preparation.
                }
            }
        }

        private byte[] Read(BundleEntry entry)
        {
            using var source = BundleSource.FromMemory(_data);
            return source.ReadExactly(entry.Offset, entry.Length);
        }

        private object? Make(BundleEntry entry)
        {
            try
            {
                byte[] bytes = Read(entry);
                if (entry.Kind == BundleKind.Font)
                {
                    TrueTypeFontService.GetFace(bytes);
                    return bytes;
                }
                return Texture2D.TryDecodeRows(bytes, out int w, out int h, out byte[] rows) ? new DecodedImage(w, h, rows) : null;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Left to the load, which decodes and reports as without a preparation.
                return null;
            }
        }
    }
}
