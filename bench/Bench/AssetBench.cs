/*
 * Packs generated text assets into bundles, and the bundles with a hand-written index into one
 * archive, then times two ways of getting the text back. Setup must run first: it records the
 * asset paths for the request benchmarks and the entries' positions in the archive for
 * DirectReads. ThroughRequests starts its loads together and calls Step, which drives the engine
 * and the timer manager, until they are done. Setup keeps a reference to path 0 for
 * ReuseLoadedRequest, so ThroughRequests starts at index 1.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Bundles;
using Platform.Headless;
using Tarn;
using XTools;

namespace Bench;

/// <summary>
/// 1,000 text assets in 100 bundles of one archive: loaded through the asset requests (bundle index, bundle
/// records, asynchronous bundle and asset loads, then the unload pass), against reading the same bytes straight
/// from the archive. Open file handles are sampled while the loads are in flight and printed at the end.
/// </summary>
[MemoryDiagnoser]
public class AssetBench
{
    private const int Bundles = 100;
    private const int PerBundle = 10;
    private HeadlessEngine _engine;
    private string _dir;
    private string _archive;
    private readonly List<string> _paths = new();
    private readonly List<(int Offset, int Length)> _direct = new();
    private IAsset[] _requests;
    private IAsset _reused;
    private int _maxHandles;
    private int _baseHandles;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new HeadlessEngine();
        if (TimerMgrObj.Instance == null) TimerMgrObj.CreateInstance();
        _dir = BenchScratch.Folder("asset-bench");
        Directory.CreateDirectory(_dir);
        _archive = Path.Combine(_dir, "bench.awb");

        var items = new List<KeyValuePair<string, Stream>>();
        using var index = new MemoryStream();
        using (var w = new BinaryWriter(index, System.Text.Encoding.UTF8, true))
        {
            var strings = new List<string>();
            for (int b = 0; b < Bundles; b++)
            {
                var bundle = new BundleWriter();
                for (int a = 0; a < PerBundle; a++)
                {
                    string path = $"Assets/Tarn/bench/b{b:000}/a{a}.txt";
                    bundle.AddText(path, new string((char)('a' + a), 1024));
                    _paths.Add(path);
                    strings.Add(path);
                }
                // The bundle's name follows its ten paths, so each bundle takes eleven strings in
                // a row. The index holds the name without the "AB/" that its key in the archive
                // carries.
                strings.Add($"b{b:000}.ab");
                items.Add(new($"AB/b{b:000}.ab", new MemoryStream(bundle.ToArray())));
            }
            BinaryWRExtensions.Write7BitEncodedInt(w, strings.Count);
            foreach (var s in strings) w.Write(s);
            BinaryWRExtensions.Write7BitEncodedInt(w, Bundles);
            for (int b = 0; b < Bundles; b++)
            {
                // Bundle 2 starts at string 22: its record is 32 for the name, 10 for the count,
                // 22 to 31 for the paths and a last 0. The strings above must keep their order, or
                // these numbers point at the wrong ones.
                int first = b * (PerBundle + 1);
                BinaryWRExtensions.Write7BitEncodedInt(w, first + PerBundle);
                BinaryWRExtensions.Write7BitEncodedInt(w, PerBundle);
                for (int a = 0; a < PerBundle; a++) BinaryWRExtensions.Write7BitEncodedInt(w, first + a);
                BinaryWRExtensions.Write7BitEncodedInt(w, 0);
            }
        }
        items.Add(new("allassets", new MemoryStream(index.ToArray())));
        Archive.Generate(_archive, items, new byte[64 * 1024]);

        // The archive is opened and made the pack's reader before ABManager.Initialize, so that
        // lookups can already reach it.
        var archive = new Archive(_archive, 0);
        archive.InitDefault();
        ResourcesPack.InitEmpty();
        ResourcesPack.Instance.packRead = PackReadFactory.CreateResUnitePackRead(new List<Archive> { archive });
        AssetManager.isMicroend = false;
        ABManager.Initialize();

        // The direct reads take each asset's bytes at its place inside its bundle inside the archive.
        for (int b = 0; b < Bundles; b++)
        {
            string file = ResourcesPack.Find($"AB/b{b:000}.ab", out int offset, out int length);
            using var bytes = new FileStream(file, FileMode.Open, FileAccess.Read);
            var data = new byte[length];
            bytes.Position = offset;
            bytes.ReadExactly(data);
            var table = BundleTable.Read(BundleSource.FromMemory(data));
            // Adds the entry's place in the bundle to the bundle's place in the archive: 200 in a
            // bundle at 5000 gives 5200.
            foreach (var e in table.Entries) _direct.Add((offset + (int)e.Offset, (int)e.Length));
        }
        _requests = new IAsset[_paths.Count];
        // Taken before the first load, so that handles opened by loading count as growth.
        _baseHandles = OpenHandles();

        _reused = AssetManager.Load<TextAsset>(_paths[0], null);
        while (!_reused.isDone) Step();
    }

    /// <summary>
    /// Without /proc/self/fd both samples are -1, so the reported growth stays 0.
    /// </summary>
    private static int OpenHandles() => Directory.Exists("/proc/self/fd") ? Directory.GetFiles("/proc/self/fd").Length : -1;

    private void Step()
    {
        _engine.Step();
        TimerMgrObj.Instance.Update();
    }

    [Benchmark(Baseline = true, Description = "read the same bytes directly")]
    public long DirectReads()
    {
        long total = 0;
        var buffer = new byte[2048];
        foreach (var (offset, length) in _direct)
        {
            // A buffer size of 1 turns off FileStream's own buffering. An entry longer than the
            // 2048-byte array would make ReadExactly throw.
            using var fs = new FileStream(_archive, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            fs.Position = offset;
            fs.ReadExactly(buffer, 0, length);
            total += length;
        }
        return total;
    }

    [Benchmark(Description = "1,000 assets from 100 bundles through requests")]
    public long ThroughRequests()
    {
        for (int i = 1; i < _paths.Count; i++) _requests[i] = AssetManager.Load<TextAsset>(_paths[i], null);
        int frames = 0;
        while (true)
        {
            _maxHandles = Math.Max(_maxHandles, OpenHandles() - _baseHandles);
            bool all = true;
            // Stops at the first request that is not done, which keeps the check short while early
            // loads are pending.
            for (int i = 1; i < _paths.Count && all; i++) all = _requests[i].isDone;
            if (all) break;
            Step();
            frames++;
        }
        long total = 0;
        for (int i = 1; i < _paths.Count; i++)
        {
            total += ((TextAsset)_requests[i].asset).Bytes.Length;
            // The reference taken by the load is given back before the unload pass, so that the
            // pass can drop the asset and the next invocation loads it again.
            _requests[i].SubRef();
            _requests[i] = null;
        }
        AssetManager.UnloadUnusedAssets();
        return total + frames;
    }

    [Benchmark(Description = "load of a loaded path, then release (steady state)")]
    public int ReuseLoadedRequest()
    {
        var r = AssetManager.Load<TextAsset>(_paths[0], null);
        // Pairs with the Load above; _reused still holds the asset, so this is not its last
        // reference.
        r.SubRef();
        return r.GetHashCode();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// open file handles above the start while loading: at most {_maxHandles}");
        AssetBundle.UnloadAllAssetBundles(true);
        ResourcesPack.Release();
        _engine.Dispose();
        // The folder goes last, because an archive still open can block its deletion on some
        // systems.
        Directory.Delete(_dir, true);
    }
}
