/*
 * Turns bundle entries into engine objects and keeps them in _loaded under the entry name. AsType
 * gets the object from Decoded and fits it to the requested type; Decoded calls Decode only when
 * neither the cache nor FromPrepared has a result. Sprites, atlases and materials name other
 * assets, which Resolve looks for in this bundle before the others in s_open. Scene entries take a
 * separate path: RegisterScene registers a callback that reads and parses the entry whenever it
 * runs, so the source must still be open then.
 */
using System.Text;
using Engine.Bundles;

namespace Engine;

public sealed partial class AssetBundle
{
    /// <summary>The engine type an entry of this kind loads as.</summary>
    public static Type NaturalType(BundleKind kind) => kind switch
    {
        BundleKind.Texture => typeof(Texture2D),
        BundleKind.Sprite => typeof(Sprite),
        BundleKind.SpriteAtlas => typeof(SpriteAtlas),
        BundleKind.Font => typeof(Font),
        BundleKind.Shader => typeof(Shader),
        BundleKind.Material => typeof(Material),
        BundleKind.Text or BundleKind.Bytes => typeof(TextAsset),
        BundleKind.AudioClip => typeof(AudioClip),
        BundleKind.Template => typeof(Template),
        BundleKind.Skeleton => typeof(SkeletonDataAsset),
        _ => typeof(void),
    };

    /// <summary>
    /// Answers null for a scene, an entry with no decoded form, or a type the object cannot serve
    /// as. The direct match comes before the conversions, so asking for EngineObject on an image
    /// gives the texture, not a sprite.
    /// </summary>
    private EngineObject? AsType(BundleEntry entry, Type type)
    {
        if (entry.Kind == BundleKind.Scene) return null;
        var obj = Decoded(entry);
        if (obj is null) return null;
        if (type.IsInstanceOfType(obj)) return obj;
        // An image asked for as a sprite gives a sprite over the whole texture; a sprite asked for as a texture its
        // texture.
        if (obj is Texture2D tex && type.IsAssignableFrom(typeof(Sprite)))
        {
            // Repeated requests share one sprite per entry; a destroyed one is made again.
            if (!_textureSprites.TryGetValue(entry.Name, out var sprite) || sprite.IsDestroyed)
            {
                // The pivot is normalised here, so a 64 x 32 texture gets a pivot of (32, 16)
                // pixels.
                sprite = Sprite.Create(tex, new Rect(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), 100f);
                sprite.Name = tex.Name;
                _textureSprites[entry.Name] = sprite;
            }
            return sprite;
        }
        if (obj is Sprite sp && type.IsInstanceOfType(sp.Texture)) return sp.Texture;
        return null;
    }

    /// <summary>
    /// A destroyed object counts as missing and is replaced. Null results and exceptions leave
    /// nothing new in the cache, so the next request tries again.
    /// </summary>
    private EngineObject? Decoded(BundleEntry entry)
    {
        if (_loaded.TryGetValue(entry.Name, out var obj) && !obj.IsDestroyed) return obj;
        // The source is read only when there is neither a prepared object nor read-ahead data.
        obj = FromPrepared(entry) ?? Decode(entry, TakeReadAhead(entry) ?? _source!.ReadExactly(entry.Offset, entry.Length));
        if (obj is not null) _loaded[entry.Name] = obj;
        return obj;
    }

    /// <summary>
    /// For example, "ui/star.png" gives "star".
    /// </summary>
    private static string LeafName(string path) => Path.GetFileNameWithoutExtension(path);

    private EngineObject? Decode(BundleEntry entry, byte[] data)
    {
        string leaf = LeafName(entry.Name);
        switch (entry.Kind)
        {
            case BundleKind.Texture:
            {
                // The 1 x 1 size is provisional: LoadImage replaces both size and pixels, or
                // leaves them alone on failure, when the texture is destroyed before the throw.
                var tex = new Texture2D(1, 1);
                if (!tex.LoadImage(data))
                {
                    DestroyImmediate(tex);
                    throw new BundleFormatException("unreadable image");
                }
                tex.Name = leaf;
                return tex;
            }
            case BundleKind.Sprite:
            {
                var r = new BundleSpanReader(data);
                return MakeSprite(BundleSpriteRecord.Read(ref r));
            }
            case BundleKind.SpriteAtlas:
            {
                var r = new BundleSpanReader(data);
                string tag = r.ReadString();
                int n = r.Read7BitInt();
                // Every sprite record takes bytes: a count beyond what is left is a broken entry.
                if (n < 0 || n > r.Remaining) throw new BundleFormatException("bad sprite count");
                var sprites = new Sprite[n];
                // Sprites that share a name all stay in the array, but the atlas's lookup by name
                // finds the first.
                for (int i = 0; i < n; i++) sprites[i] = MakeSprite(BundleSpriteRecord.Read(ref r));
                return new SpriteAtlas(tag, sprites);
            }
            case BundleKind.Font:
                return new Font(leaf, data);
            case BundleKind.Shader:
            {
                var r = new BundleSpanReader(data);
                string name = r.ReadString();
                string source = r.ReadString();
                return Shader.Create(name, source.Length > 0 ? source : null);
            }
            case BundleKind.Material:
            {
                var r = new BundleSpanReader(data);
                var rec = BundleMaterialRecord.Read(ref r);
                // Shader entries in open bundles are searched only when no shader is found by name
                // directly; "UI/Default" is the last resort.
                var shader = Shader.Find(rec.Shader) ?? FindShaderInOpenBundles(rec.Shader) ?? Shader.Find("UI/Default")!;
                var m = new Material(shader) { Name = rec.Name.Length > 0 ? rec.Name : leaf, Color = new Color(rec.R, rec.G, rec.B, rec.A) };
                foreach (var f in rec.Floats) m.SetFloat(f.Name, f.Value);
                foreach (var v in rec.Vectors) m.SetVector(v.Name, new Vector4(v.X, v.Y, v.Z, v.W));
                // An unresolved texture is passed on as null, whereas a sprite without its texture
                // fails to load.
                foreach (var t in rec.Textures) m.SetTexture(t.Name, ResolveTexture(t.Texture));
                return m;
            }
            case BundleKind.Text:
            case BundleKind.Bytes:
                return new TextAsset(leaf, data);
            case BundleKind.AudioClip:
            {
                var r = new BundleSpanReader(data);
                int channels = r.ReadUInt16();
                int frequency = r.ReadInt32();
                int frames = r.ReadInt32();
                // Samples take two bytes each. Widening to long keeps the product from wrapping:
                // 1,000,000,000 frames of 2 channels need 4,000,000,000 bytes, more than an int
                // holds.
                if (channels <= 0 || frames < 0 || frequency <= 0 || (long)frames * channels * 2 > r.Remaining)
                    throw new BundleFormatException("bad audio clip");
                var samples = new float[checked(frames * channels)];
                // Maps 16-bit samples to -1 up to just under 1: -32768 gives -1 and 16384 gives
                // 0.5.
                for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16() / 32768f;
                var clip = AudioClip.Create(leaf, frames, channels, frequency);
                clip.SetData(samples, 0);
                return clip;
            }
            case BundleKind.Template:
                // Only the first parsed template becomes the asset, so the text must hold at least
                // one.
                return TemplateText.Parse(Encoding.UTF8.GetString(data), this)[0];
            case BundleKind.Skeleton:
            {
                var skeleton = new SkeletonDataAsset { Name = leaf };
                TemplateText.FillMembers(Encoding.UTF8.GetString(data), skeleton, this);
                return skeleton;
            }
            default:
                return null;
        }
    }

    /// <summary>
    /// Prepares, on any thread, the first load of the templates that the bundle held by <paramref name="data"/>
    /// carries (see <see cref="TemplateText.Prepare"/>), so that the main thread's load pays less. Opens nothing
    /// and changes nothing; bytes that are no bundle are left to the load to report.
    /// </summary>
    public static void PrepareTemplates(byte[] data)
    {
        try
        {
            using var source = BundleSource.FromMemory(data);
            // A listed exception ends the whole pass, so templates after a broken one are not
            // prepared.
            foreach (var e in BundleTable.Read(source).Entries)
                if (e.Kind == BundleKind.Template)
                    TemplateText.Prepare(Encoding.UTF8.GetString(source.ReadExactly(e.Offset, e.Length)));
        }
        catch (Exception e) when (e is IOException or BundleFormatException or ArgumentException or FormatException
                                       or InvalidOperationException or OverflowException or IndexOutOfRangeException)
        {
            // Broken bytes: the load that comes after reports them.
        }
    }

    private Sprite MakeSprite(BundleSpriteRecord rec)
    {
        var tex = ResolveTexture(rec.Texture) ?? throw new BundleFormatException("sprite " + rec.Name + ": texture " + rec.Texture + " not found");
        var sprite = Sprite.Create(tex, new Rect(rec.X, rec.Y, rec.Width, rec.Height), new Vector2(rec.PivotX, rec.PivotY),
            rec.PixelsPerUnit, new Vector4(rec.BorderLeft, rec.BorderBottom, rec.BorderRight, rec.BorderTop));
        // Replaces the texture's name that Create assigned. SpriteAtlas indexes names in its
        // constructor, so this must happen before the atlas is built.
        sprite.Name = rec.Name;
        return sprite;
    }

    /// <summary>A referenced asset: this bundle first, then every open bundle.</summary>
    internal EngineObject? Resolve(string name, Type type)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // The first bundle that lists the name decides the result: if its entry cannot serve as
        // the type, no other bundle is tried.
        if (_table.TryGet(name, out _)) return LoadAsset(name, type);
        foreach (var b in s_open)
            if (!ReferenceEquals(b, this) && b._source is not null && b._table.TryGet(name, out _))
                return b.LoadAsset(name, type);
        // A sprite packed into an atlas is found by its file name in the atlases loaded so far.
        if (type.IsAssignableFrom(typeof(Sprite)))
        {
            string leaf = LeafName(name);
            foreach (var b in s_open)
                foreach (var o in b._loaded.Values)
                    if (o is SpriteAtlas atlas && atlas.GetSprite(leaf) is { } sprite) return sprite;
        }
        return null;
    }

    /// <summary>
    /// The atlas fallback in Resolve never applies here, because a Sprite is not a Texture2D.
    /// </summary>
    private Texture2D? ResolveTexture(string name) => Resolve(name, typeof(Texture2D)) as Texture2D;

    /// <summary>
    /// Matches the shader's own name, not the entry's. That name lies inside the entry's data, so
    /// shader entries are loaded one after another until one fits.
    /// </summary>
    private static Shader? FindShaderInOpenBundles(string shaderName)
    {
        foreach (var b in s_open)
            foreach (var e in b._table.Entries)
                if (e.Kind == BundleKind.Shader && b.LoadAsset(e.Name, typeof(Shader)) is Shader s && s.Name == shaderName)
                    return s;
        return null;
    }

    private void RegisterScene(BundleEntry entry)
    {
        string name = LeafName(entry.Name);
        Scenes.Register(name, scene =>
        {
            // Checked when the scene loads, since the bundle may have been unloaded after
            // registration.
            if (_source is null)
            {
                EngineLog.Error("scene " + name + ": its bundle " + Name + " is unloaded");
                return;
            }
            var text = Encoding.UTF8.GetString(_source.ReadExactly(entry.Offset, checked((int)entry.Length)));
            foreach (var t in TemplateText.Parse(text, this))
            {
                t.InstantiateInto(scene);
                // The scene holds clones, so the parsed template can go once it has been
                // instantiated, but not before.
                DestroyImmediate(t);
            }
        });
    }
}
