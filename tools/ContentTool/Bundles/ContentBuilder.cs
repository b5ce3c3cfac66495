/*
 * Turns source files into bundle bytes and index tables, all held in memory until the archive is
 * written. Build packs the atlases first, then adds the files of each manifest bundle, and finally
 * serializes the writers and both indexes from what those steps recorded. BuildBundle is a shorter
 * path that fills a single bundle and returns it without indexes. The dictionaries and lists are
 * shared by these steps and only grow, so use a new instance for each build.
 */
#nullable enable

using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.Bundles;
using Engine.Media;
using Tarn;

namespace ContentTool;

/// <summary>
/// Builds the content of a source root (see <see cref="ContentManifest"/>): one bundle per manifest bundle, the
/// sprite atlases, the bundle index "allassets", the atlas index "atlasinfo" and the raw folders, all put into one
/// archive as "AB/" plus the bundle name, "allassets", "atlasinfo" and the raw files' paths.
/// </summary>
internal sealed class ContentBuilder
{
    private readonly string _root;
    private readonly ContentManifest _manifest;
    /// <summary>
    /// Filled only by Writer, which adds the same key to _indexed, so the two maps hold the same
    /// bundle names.
    /// </summary>
    private readonly Dictionary<string, BundleWriter> _bundles = new(StringComparer.Ordinal);
    // Asset paths of each bundle that the index lists.
    private readonly Dictionary<string, List<string>> _indexed = new(StringComparer.Ordinal);
    private readonly List<(string Key, List<string> Sprites)> _atlases = new();
    /// <summary>
    /// Sprite asset path to atlas key. BuildAtlas fills it and NoteAtlasUse reads it, so a template
    /// scanned before the atlases are built would show no atlas use.
    /// </summary>
    private readonly Dictionary<string, string> _spriteToAtlas = new(StringComparer.Ordinal);
    private readonly List<(string Path, int W, int H)> _sizes = new();
    /// <summary>
    /// Templates and scenes that reference at least one atlas sprite, with the distinct atlas keys
    /// in order of first reference.
    /// </summary>
    private readonly List<(string Asset, List<string> Atlases)> _assetAtlases = new();

    private static readonly Regex s_reference = new("@(\\S+)", RegexOptions.CultureInvariant);

    /// <summary>Finds the script types that templates' script blocks name (see <see cref="ScriptBlocks"/>); null: none.</summary>
    public Func<string, Type>? ScriptTypes { get; init; }

    public ContentBuilder(string root) : this(root, ContentManifest.Read(Path.Combine(Path.GetFullPath(root), "content.txt"))) { }

    public ContentBuilder(string root, ContentManifest manifest)
    {
        // The trailing separator is removed because Full appends one itself when it compares
        // prefixes.
        _root = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar);
        _manifest = manifest;
        // Creating the writers up front means that a manifest bundle without files still gets an
        // archive entry and an index record.
        foreach (var b in _manifest.Bundles) Writer(b.Name);
    }

    /// <summary>One bundle of the files below <paramref name="folders"/> (asset paths relative to the root).</summary>
    public byte[] BuildBundle(IEnumerable<string> folders)
    {
        // The name is only a key into the maps; it is not passed to the writer.
        const string name = "bundle";
        foreach (var folder in folders)
            foreach (var path in Files(folder)) AddAsset(name, path);
        return Writer(name).ToArray();
    }

    /// <summary>The archive entries: name to bytes, in the order they are written.</summary>
    public List<KeyValuePair<string, byte[]>> Build()
    {
        // Atlases must come before the bundles, because adding a template looks its sprite
        // references up in the map that BuildAtlas fills.
        foreach (var a in _manifest.Atlases) BuildAtlas(a);
        foreach (var b in _manifest.Bundles)
            foreach (var folder in b.Folders)
                foreach (var path in Files(folder)) AddAsset(b.Name, path);

        var entries = new List<KeyValuePair<string, byte[]>>();
        // Writers are serialized only after all assets are in, since atlases and manifest sections
        // can add to the same bundle.
        foreach (var (name, writer) in _bundles) entries.Add(new("AB/" + name, writer.ToArray()));
        entries.Add(new("allassets", WriteAllAssets()));
        entries.Add(new("atlasinfo", WriteAtlasInfo()));
        foreach (var folder in _manifest.Raw)
            foreach (var path in Files(folder)) entries.Add(new(path, File.ReadAllBytes(Full(path))));
        return entries;
    }

    /// <summary>Builds and writes the archive.</summary>
    public void WriteArchive(string archive)
    {
        // The build finishes before the target is touched, so a failing source file leaves an
        // existing archive as it was.
        var entries = Build();
        var items = entries.Select(e => new KeyValuePair<string, Stream>(e.Key, new MemoryStream(e.Value, false))).ToList();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(archive))!);
        Archive.Generate(archive, items, new byte[64 * 1024]);
    }

    /// <summary>
    /// Gets or creates the writer of a bundle. An atlas may name a bundle that the manifest does
    /// not declare; it comes into being here.
    /// </summary>
    private BundleWriter Writer(string bundle)
    {
        if (!_bundles.TryGetValue(bundle, out var w))
        {
            w = new BundleWriter();
            _bundles.Add(bundle, w);
            _indexed.Add(bundle, new List<string>());
        }
        return w;
    }

    /// <summary>
    /// Maps an asset path to a file path and rejects what resolves outside the root. The separator
    /// in the prefix matters: with root "/src", the path "../src2/a" resolves to "/src2/a", which
    /// starts with "/src" but not with "/src/". The root itself is rejected too.
    /// </summary>
    private string Full(string assetPath)
    {
        string full = Path.GetFullPath(Path.Combine(_root, assetPath));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException("path outside the source root: " + assetPath);
        return full;
    }

    /// <summary>Asset paths of the files below a folder (or the one file), sorted.</summary>
    private IEnumerable<string> Files(string folder)
    {
        string full = Full(folder.TrimEnd('/'));
        if (File.Exists(full)) return new[] { folder.TrimEnd('/') };
        if (!Directory.Exists(full)) throw new DirectoryNotFoundException("no folder " + folder);
        // Ordinal sorting keeps the output independent of the file system's listing order. The
        // ".meta" filter applies to folder listings only; a file named directly is returned above
        // as it is.
        return Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_root, f).Replace('\\', '/'))
            .Where(p => !p.EndsWith(".meta", StringComparison.Ordinal))
            .OrderBy(p => p, StringComparer.Ordinal);
    }

    /// <summary>
    /// Adds one file to a bundle in the form its extension selects, ignoring case, and lists it in
    /// the index. An unknown extension is stored as UTF-8 text, so a new binary format needs its
    /// own case.
    /// </summary>
    private void AddAsset(string bundle, string path)
    {
        var w = Writer(bundle);
        var bytes = File.ReadAllBytes(Full(path));
        string ext = Path.GetExtension(path).ToLowerInvariant();
        switch (ext)
        {
            case ".png":
            case ".jpg":
                w.AddTexture(path, bytes);
                break;
            case ".ttf":
                w.AddFont(path, bytes);
                break;
            case ".prefab":
            {
                // The expanded text is what gets stored and scanned, so the scan also covers the
                // object list that Expand writes for script fields.
                string text = ScriptBlocks.Expand(Encoding.UTF8.GetString(bytes), ScriptTypes, path);
                w.AddTemplate(path, text);
                NoteAtlasUse(path, text);
                break;
            }
            case ".scene":
            {
                string text = ScriptBlocks.Expand(Encoding.UTF8.GetString(bytes), ScriptTypes, path);
                w.AddScene(path, text);
                NoteAtlasUse(path, text);
                break;
            }
            case ".skel":
                w.AddSkeleton(path, Encoding.UTF8.GetString(bytes));
                break;
            case ".shader":
            {
                // The first line of a shader file is its name and the rest is its source: "A\nB"
                // gives name "A" and source "B". A file with one line has an empty source.
                var text = Encoding.UTF8.GetString(bytes).Replace("\r\n", "\n");
                int nl = text.IndexOf('\n');
                string name = (nl < 0 ? text : text[..nl]).Trim();
                w.AddShader(path, name, nl < 0 ? "" : text[(nl + 1)..]);
                break;
            }
            case ".mat":
                w.AddMaterial(path, MaterialText.Parse(Encoding.UTF8.GetString(bytes), Path.GetFileNameWithoutExtension(path)));
                break;
            case ".wav":
            {
                var (channels, frequency, samples) = WavReader.Read(bytes, path);
                w.AddAudio(path, channels, frequency, samples);
                break;
            }
            case ".bytes":
                w.AddBytes(path, bytes);
                break;
            default:
                w.AddText(path, Encoding.UTF8.GetString(bytes));
                break;
        }
        // The list exists because Writer was called above. This comes last, so a file that failed
        // to convert is not indexed.
        _indexed[bundle].Add(path);
    }

    /// <summary>
    /// Records which atlases a template needs. References to anything but a packed sprite are
    /// ignored, and an asset without sprite references gets no record.
    /// </summary>
    private void NoteAtlasUse(string asset, string text)
    {
        var keys = new List<string>();
        foreach (Match m in s_reference.Matches(text))
            if (_spriteToAtlas.TryGetValue(m.Groups[1].Value, out var key) && !keys.Contains(key)) keys.Add(key);
        if (keys.Count > 0) _assetAtlases.Add((asset, keys));
    }

    /// <summary>
    /// Packs the images of one atlas, stores each page as a PNG texture and describes every
    /// sprite's rectangle in an atlas record. It also feeds the maps that the indexes and
    /// NoteAtlasUse draw on.
    /// </summary>
    private void BuildAtlas(ContentManifest.Atlas atlas)
    {
        string key = "Assets/Atlas/" + atlas.Tag + ".spriteatlas";
        var images = new List<AtlasPacker.Image>();
        foreach (var folder in atlas.Folders)
        {
            foreach (var path in Files(folder))
            {
                string ext = Path.GetExtension(path).ToLowerInvariant();
                if (ext != ".png" && ext != ".jpg") continue;
                if (!ImageCodec.TryDecode(File.ReadAllBytes(Full(path)), out int w, out int h, out var px))
                    throw new InvalidDataException("unreadable image " + path);
                images.Add(new AtlasPacker.Image { Path = path, Width = w, Height = h, Pixels = px });
            }
        }
        // Pack sets Page, X and Y on these same Image objects, so the records below can only be
        // made after it.
        var pages = AtlasPacker.Pack(images);
        var writer = Writer(atlas.Bundle);
        for (int i = 0; i < pages.Count; i++)
            writer.AddTexture(PageName(atlas.Tag, i), ImageCodec.EncodePng(pages[i].Width, pages[i].Height, pages[i].Pixels));
        var records = new List<BundleSpriteRecord>();
        var sprites = new List<string>();
        foreach (var im in images)
        {
            var page = pages[im.Page];
            records.Add(new BundleSpriteRecord
            {
                Name = Path.GetFileNameWithoutExtension(im.Path),
                Texture = PageName(atlas.Tag, im.Page),
                X = im.X,
                Y = page.Height - im.Y - im.Height,
                Width = im.Width,
                Height = im.Height,
            });
            sprites.Add(im.Path);
            // A sprite maps to exactly one atlas. Listing a folder twice within the same atlas
            // also ends here, because its paths repeat.
            if (!_spriteToAtlas.TryAdd(im.Path, key)) throw new ArgumentException(im.Path + " is in two atlases");
            _sizes.Add((im.Path, im.Width, im.Height));
        }
        writer.AddAtlas(key, atlas.Tag, records);
        // Only the atlas itself is listed in the index; its page textures are in the bundle but
        // not in "allassets".
        _indexed[atlas.Bundle].Add(key);
        _atlases.Add((key, sprites));
    }

    /// <summary>
    /// Used both for the stored texture and for the sprite records that point to it, so the two
    /// names must stay equal. Page 0 of "common" is "Assets/Atlas/common_0.png".
    /// </summary>
    private static string PageName(string tag, int page) => "Assets/Atlas/" + tag + "_" + page + ".png";

    /// <summary>
    /// Layout: the string table, the bundle count, then for each bundle its name, its assets and
    /// its dependencies, with strings given as table indexes and each list preceded by its count.
    /// </summary>
    private byte[] WriteAllAssets()
    {
        var table = new StringTable();
        var records = new List<(int Bundle, List<int> Assets, List<int> Deps)>();
        foreach (var b in _indexed.Keys)
        {
            // A bundle that only an atlas names has no manifest section and so no dependencies.
            var deps = _manifest.Bundles.FirstOrDefault(x => x.Name == b)?.Depends ?? new List<string>();
            // ToList runs the lookups now. Left lazy, they would add strings after the table had
            // been written.
            records.Add((table.Index(b), _indexed[b].Select(table.Index).ToList(), deps.Select(table.Index).ToList()));
        }
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, true))
        {
            table.Write(w);
            BinaryWRExtensions.Write7BitEncodedInt(w, records.Count);
            foreach (var (bundle, assets, deps) in records)
            {
                BinaryWRExtensions.Write7BitEncodedInt(w, bundle);
                BinaryWRExtensions.Write7BitEncodedInt(w, assets.Count);
                foreach (var a in assets) BinaryWRExtensions.Write7BitEncodedInt(w, a);
                BinaryWRExtensions.Write7BitEncodedInt(w, deps.Count);
                foreach (var d in deps) BinaryWRExtensions.Write7BitEncodedInt(w, d);
            }
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Layout: the string table, the atlases with their sprites, the assets with the atlases they
    /// use, then the sprite sizes. Each section starts with its count.
    /// </summary>
    private byte[] WriteAtlasInfo()
    {
        var table = new StringTable();
        // Every string must be in the table before it is written. Atlas keys of assets and the
        // paths in _sizes need no pass of their own, as this line already covers them.
        foreach (var (key, sprites) in _atlases) { table.Index(key); sprites.ForEach(s => table.Index(s)); }
        foreach (var (asset, keys) in _assetAtlases) table.Index(asset);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, true))
        {
            table.Write(w);
            BinaryWRExtensions.Write7BitEncodedInt(w, _atlases.Count);
            foreach (var (key, sprites) in _atlases)
            {
                BinaryWRExtensions.Write7BitEncodedInt(w, table.Index(key));
                BinaryWRExtensions.Write7BitEncodedInt(w, sprites.Count);
                foreach (var s in sprites) BinaryWRExtensions.Write7BitEncodedInt(w, table.Index(s));
            }
            BinaryWRExtensions.Write7BitEncodedInt(w, _assetAtlases.Count);
            foreach (var (asset, keys) in _assetAtlases)
            {
                BinaryWRExtensions.Write7BitEncodedInt(w, table.Index(asset));
                BinaryWRExtensions.Write7BitEncodedInt(w, keys.Count);
                foreach (var k in keys) BinaryWRExtensions.Write7BitEncodedInt(w, table.Index(k));
            }
            BinaryWRExtensions.Write7BitEncodedInt(w, _sizes.Count);
            foreach (var (path, wd, ht) in _sizes)
            {
                BinaryWRExtensions.Write7BitEncodedInt(w, table.Index(path));
                // The casts keep the low 16 bits. Pack has already refused sides above 2047, so
                // the number is unchanged.
                BinaryWRExtensions.Write7BitEncodedInt(w, (ushort)(short)wd);
                BinaryWRExtensions.Write7BitEncodedInt(w, (ushort)(short)ht);
            }
        }
        // The inner using has ended by now, so the writer is flushed; it leaves the stream open
        // for this call.
        return ms.ToArray();
    }

    /// <summary>One string table of an index: each text once, in first-use order.</summary>
    private sealed class StringTable
    {
        private readonly List<string> _list = new();
        private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

        /// <summary>
        /// Returns the text's position, adding it if new: "a", "b", "a" give 0, 1, 0. Adding after
        /// Write yields an index that the written table lacks.
        /// </summary>
        public int Index(string s)
        {
            if (!_index.TryGetValue(s, out int i))
            {
                i = _list.Count;
                _list.Add(s);
                _index.Add(s, i);
            }
            return i;
        }

        public void Write(BinaryWriter w)
        {
            BinaryWRExtensions.Write7BitEncodedInt(w, _list.Count);
            foreach (var s in _list)
            {
                // The length prefix counts UTF-8 bytes, not characters, so the text is encoded
                // first.
                var bytes = Encoding.UTF8.GetBytes(s);
                BinaryWRExtensions.Write7BitEncodedInt(w, bytes.Length);
                w.Write(bytes);
            }
        }
    }
}
