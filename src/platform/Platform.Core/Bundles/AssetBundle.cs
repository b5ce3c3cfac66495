using Engine.Bundles;

namespace Engine;

/// <summary>
/// One open bundle (see docs/bundle-format.md). Opening reads only the entry table; each asset's bytes are read
/// when it is first loaded, and a loaded asset is kept and answered again. Main thread only.
/// </summary>
public sealed partial class AssetBundle : EngineObject
{
    private static readonly List<AssetBundle> s_open = new();

    private BundleSource? _source;
    private readonly BundleTable _table;
    private readonly Dictionary<string, EngineObject> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _textureSprites = new(StringComparer.Ordinal);

    private AssetBundle(BundleSource source, BundleTable table, string name)
    {
        _source = source;
        _table = table;
        Name = name;
        foreach (var e in table.Entries)
            if (e.Kind == BundleKind.Scene) RegisterScene(e);
        s_open.Add(this);
    }

    /// <summary>Every bundle that is open, in the order they were opened.</summary>
    public static IReadOnlyList<AssetBundle> AllLoaded => s_open;

    public bool IsStreamedSceneAssetBundle => Array.Exists(_table.Entries, e => e.Kind == BundleKind.Scene);

    /// <summary>Opens the bundle that starts at byte <paramref name="offset"/> of a file; the CRC is not checked.</summary>
    public static AssetBundle? LoadFromFile(string path, uint crc = 0, ulong offset = 0)
        => Open(() => BundleSource.FromFile(path, (long)offset), path);

    public static AssetBundleCreateRequest LoadFromFileAsync(string path, uint crc = 0, ulong offset = 0)
        => new(() => LoadFromFile(path, crc, offset));

    /// <summary>Opens the bundle held by a seekable stream from its position 0; the bundle keeps the stream until
    /// it is unloaded.</summary>
    public static AssetBundle? LoadFromStream(Stream stream)
        => Open(() => BundleSource.FromStream(stream), "stream");

    public static AssetBundleCreateRequest LoadFromStreamAsync(Stream stream) => new(() => LoadFromStream(stream));

    /// <summary>Opens the bundle held by <paramref name="data"/>, taking what <see cref="PrepareAssets"/> decoded ahead
    /// for that array.</summary>
    public static AssetBundle? LoadFromMemory(byte[] data)
    {
        var bundle = Open(() => BundleSource.FromMemory(data), "memory");
        if (bundle != null) bundle._prepared = TakePrepared(data);
        return bundle;
    }

    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] data) => new(() => LoadFromMemory(data));

    private static AssetBundle? Open(Func<BundleSource> make, string what)
    {
        BundleSource? source = null;
        try
        {
            source = make();
            var table = BundleTable.Read(source);
            return new AssetBundle(source, table, Path.GetFileName(what));
        }
        catch (Exception e) when (e is IOException or BundleFormatException or UnauthorizedAccessException or ArgumentException
                                       or NotSupportedException or OverflowException)
        {
            EngineLog.Error("AssetBundle " + what + ": " + e.Message);
            source?.Dispose();
            return null;
        }
    }

    public bool Contains(string name) => _table.TryFind(name, out _);

    public string[] GetAllAssetNames() => Array.ConvertAll(_table.Entries, e => e.Name);

    public string[] GetAllScenePaths()
        => _table.Entries.Where(e => e.Kind == BundleKind.Scene).Select(e => e.Name).ToArray();

    /// <summary>The asset of that name (a full asset path, or a file name without extension) as
    /// <paramref name="type"/>, or null.</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        if (_source is null || !_table.TryFind(name, out var entry)) return null;
        try
        {
            return AsType(entry, type);
        }
        catch (Exception e) when (e is IOException or BundleFormatException or ArgumentException or FormatException
                                       or InvalidOperationException or OverflowException or IndexOutOfRangeException)
        {
            EngineLog.Error("AssetBundle " + Name + " asset " + name + ": " + e.Message);
            return null;
        }
    }

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    public AssetBundleRequest LoadAssetAsync(string name, Type type) => new(this, name, type, false);

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : EngineObject => LoadAssetAsync(name, typeof(T));

    /// <summary>Every asset whose kind loads as <paramref name="type"/>, in table order.</summary>
    public EngineObject[] LoadAllAssets(Type type)
    {
        var list = new List<EngineObject>();
        foreach (var e in _table.Entries)
        {
            if (!type.IsAssignableFrom(NaturalType(e.Kind))) continue;
            var obj = LoadAsset(e.Name, type);
            if (obj is not null) list.Add(obj);
        }
        return list.ToArray();
    }

    public AssetBundleRequest LoadAllAssetsAsync(Type type) => new(this, null, type, true);

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> every asset loaded from it is destroyed;
    /// without, they stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_source is null) return;
        if (unloadAllLoadedObjects)
        {
            foreach (var s in _textureSprites.Values) DestroyImmediate(s);
            foreach (var o in _loaded.Values) DestroyImmediate(o);
        }
        _loaded.Clear();
        _textureSprites.Clear();
        DropReadAheads();
        _prepared = null;
        _source.Dispose();
        _source = null;
        s_open.Remove(this);
        DestroyImmediate(this);
    }

    /// <summary>Unloads every open bundle.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        for (int i = s_open.Count - 1; i >= 0; i--) s_open[i].Unload(unloadAllObjects);
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        _prepared = null;
        if (_source is not null)
        {
            _source.Dispose();
            _source = null;
            s_open.Remove(this);
        }
        base.DestroyNow();
    }
}
