/*
 * Initialize fills two lookup tables from the index, and the later calls work on them:
 * GetABNameByAssetPath turns an asset path into a bundle name, and GetOrLoad turns that name into
 * a shared entry in Assets. The entry resolves its dependencies through GetDependencies and loads
 * through AssetBundleLoad, so Initialize has to run first. Each GetOrLoad adds a reference.
 * UnloadUnusedAssets removes done entries whose count is back at zero, which in turn drops their
 * references on the bundle records.
 */
using System.Text;
using Engine;
using XTools;

namespace Tarn;

/// <summary>
/// The bundle index read from "allassets" (which bundle holds each asset path, which bundles each bundle depends
/// on) and the counted bundle entries that load a bundle after its dependencies. Main thread only.
/// </summary>
public static partial class ABManager
{
    public static Dictionary<string, string> AssetToAssetBundle = new Dictionary<string, string>();

    public static Dictionary<string, string[]> Dependencies = new Dictionary<string, string[]>();

    public static Dictionary<string, Asset> Assets = new Dictionary<string, Asset>();

    /// <summary>
    /// Shared answer for a bundle without dependencies, so callers can loop without a null check.
    /// </summary>
    public static readonly string[] Emptys = new string[0];

    private static readonly List<Asset> s_unloads = new List<Asset>();

    /// <summary>Reads "allassets" into the index; a missing or malformed index fails to the caller.</summary>
    public static void Initialize()
    {
        // Add throws on a duplicate key, so an earlier index has to go before this one is read.
        AssetToAssetBundle.Clear();
        Dependencies.Clear();
        var stream = ResourcesPack.FindBaseStream("allassets");
        if (stream == null) throw new FileNotFoundException("allassets not find!");
        try
        {
            // The reader leaves the stream open; the finally block closes it, whether or not
            // reading succeeds.
            using var reader = new BinaryReader(stream, Encoding.UTF8, true);
            // The layout is a string table, then for each bundle its name, its asset paths and its
            // dependencies, all given as positions in that table. A bundle stored as 0, 2, 1, 2, 0
            // is named by string 0, holds the assets of strings 1 and 2 and depends on nothing.
            int n = IndexCount.Read(reader, "allassets string");
            var strings = new string[n];
            for (int i = 0; i < n; i++)
            {
                strings[i] = ReadString(reader);
                IntGroup.AddFile(strings[i], 0);
            }
            int m = IndexCount.Read(reader, "allassets bundle");
            for (int i = 0; i < m; i++)
            {
                // A position outside the table, such as 5 in a table of 5 strings, throws here and
                // reaches the caller as InvalidDataException.
                string bundle = strings[BinaryWRExtensions.Read7BitEncodedInt(reader)];
                int assets = IndexCount.Read(reader, "allassets asset");
                // An asset path belongs to one bundle; a second occurrence makes Add throw, which
                // is reported as a malformed index.
                for (int j = 0; j < assets; j++)
                    AssetToAssetBundle.Add(strings[BinaryWRExtensions.Read7BitEncodedInt(reader)], bundle);
                int d = IndexCount.Read(reader, "allassets dependency");
                if (d > 0)
                {
                    var deps = new string[d];
                    for (int j = 0; j < d; j++) deps[j] = strings[BinaryWRExtensions.Read7BitEncodedInt(reader)];
                    Dependencies.Add(bundle, deps);
                }
            }
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            // Every fault of the bytes is one kind of error for the caller.
            throw new InvalidDataException("allassets: " + e.Message, e);
        }
        finally
        {
            stream.Close();
        }
    }

    private static string ReadString(BinaryReader reader)
    {
        int n = IndexCount.Read(reader, "allassets text byte");
        if (n == 0) return string.Empty;
        var bytes = reader.ReadBytes(n);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, and
        // IndexCount can check the length beforehand only on a seekable stream.
        if (bytes.Length != n) throw new EndOfStreamException();
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// Logs an error and returns null for an unknown path; HasAssetPath answers the same question
    /// without logging.
    /// </summary>
    public static string GetABNameByAssetPath(string assetPath)
    {
        if (assetPath != null && AssetToAssetBundle.TryGetValue(assetPath, out var ab)) return ab;
        Log.Error("assetPath:{0} not find AB!", assetPath);
        return null;
    }

    public static bool HasAssetPath(string assetPath) => assetPath != null && AssetToAssetBundle.ContainsKey(assetPath);

    public static void AddToAssetToAssetBundle(string assetPath, string ab) => AssetToAssetBundle.Add(assetPath, ab);

    public static void ForEachAssetPath(Action<string> fun)
    {
        foreach (var path in AssetToAssetBundle.Keys) fun(path);
    }

    /// <summary>
    /// Hands out the index's own array, not a copy, so callers must only read it.
    /// </summary>
    public static string[] GetDependencies(string ab)
        => ab != null && Dependencies.TryGetValue(ab, out var deps) ? deps : Emptys;

    /// <summary>The entry when it is done already; otherwise null, and <paramref name="onEnd"/> is called later.</summary>
    public static Asset GetOrLoad(string ab, Action<Asset> onEnd)
    {
        if (Assets.TryGetValue(ab, out var asset))
        {
            // The reference is taken even when null is returned, so a caller that is still waiting
            // owes a SubRef as well.
            asset.AddRef();
            if (asset.isDone) return asset;
            asset.AddCall(onEnd);
            return null;
        }
        asset = Asset.Get(ab);
        asset.AddCall(onEnd);
        asset.AddRef();
        // Listed while still loading, so a second request for the same bundle joins this entry:
        // two early requests give a RefCount of 2 and one load.
        Assets.Add(ab, asset);
        asset.Load();
        return null;
    }

    public static Asset Get(string ab) => ab != null && Assets.TryGetValue(ab, out var a) ? a : null;

    /// <summary>
    /// An entry at count zero still holds references on its bundle records, so
    /// AssetBundleLoad.UnloadUnusedAssets can free those only after this pass.
    /// </summary>
    public static void UnloadUnusedAssets()
    {
        // Collected first, so that Assets is not changed while it is enumerated. Entries still
        // loading stay, because callbacks are on their way to them.
        foreach (var a in Assets.Values)
            if (a.isDone && a.RefCount == 0) s_unloads.Add(a);
        for (int i = 0; i < s_unloads.Count; i++)
        {
            var a = s_unloads[i];
            // Must precede Release, which ends by clearing abName, the key needed here.
            Assets.Remove(a.abName);
            a.Release();
        }
        s_unloads.Clear();
    }

    public static void GetDebugInfo(StringBuilder sb)
    {
        sb.AppendLine("AssetBundles.Asset Count:" + Assets.Count);
        foreach (var a in Assets.Values)
        {
            sb.AppendFormat("asset:{0} refCount:{1}", a.abName, a.RefCount);
            sb.AppendLine();
        }
    }
}
