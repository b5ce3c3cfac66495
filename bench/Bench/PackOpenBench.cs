using BenchmarkDotNet.Attributes;
using Engine;
using Tarn;

namespace Bench;

/// <summary>
/// Opening the resource pack over a local "FullData.awb" whose index holds 100,000 entries: the
/// header read through the deciphering stream, the version entry, and the stacked name map.
/// Time and bytes allocated per opening.
/// </summary>
[MemoryDiagnoser]
public class PackOpenBench
{
    const int Entries = 100_000;
    string _root;

    [GlobalSetup]
    public void Setup()
    {
        _root = BenchScratch.Folder("pack-open-bench");
        // Every path root lies below the bench folder; no package zip, so only the local archive counts.
        App.UseRoot(_root);
        EngineLog.EchoToConsole = false;
        var items = new List<KeyValuePair<string, Stream>>(Entries + 1)
        {
            new(ResourceConfig.filename, new MemoryStream("1.0.0\n"u8.ToArray())),
        };
        var payload = new byte[16];
        for (int i = 0; i < Entries; i++)
            items.Add(new($"AB/ui/panel_{i:D6}.ab", new MemoryStream(payload)));
        Archive.Generate(ResourcesPath.LocalBasePath + ZipPack.FullName, items, new byte[1 << 20]);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ResourcesPack.Release();
        StreamingAssetLoad.Release();
        Directory.Delete(_root, true);
    }

    [Benchmark]
    public int OpenPack()
    {
        ResourcesPack.InitUnite();
        return ResourcesPack.IsExistFile("AB/ui/panel_099999.ab") ? 1 : 0;
    }
}
