/*
 * Tests bundle loading when AssetManager.isMicroend is set and a bundle file may have to be
 * fetched before it can be opened. LatePack wraps the real pack and stores the callbacks of its
 * asynchronous Find, so a test decides through Arrive when a file comes and whether it comes at
 * all. The wrapper and the flag must be in place before AssetBundleLoad.GetOrLoad, which asks the
 * pack during the call.
 */
using Engine;
using Tarn;

namespace StartInit.Tests.Resources.Assets;

public sealed class MicroendTests : IDisposable
{
    private readonly ContentWorld _w = new();

    public void Dispose()
    {
        // The flag is static and would otherwise stay on for later tests.
        AssetManager.isMicroend = false;
        _w.Dispose();
    }

    /// <summary>A pack whose bundle files are not local yet: the callback form answers when told to.</summary>
    private sealed class LatePack(IPackRead inner) : IPackRead
    {
        /// <summary>
        /// Kept in order of request, so index 0 in Arrive is the first file asked for.
        /// </summary>
        public readonly List<(string File, Action<string, int, int> End)> Waiting = new();

        public Stream FindBaseStream(string file, out int lenght) => inner.FindBaseStream(file, out lenght);

        public string Find(string file, out int offset, out int lenght)
        {
            inner.Find(file, out offset, out lenght);
            // Bundle files get a path that does not exist, so code that skipped the callback form
            // would fail to open them. Other files pass through.
            return file.StartsWith("AB/") ? "/nonexistent/" + file : inner.Find(file, out offset, out lenght);
        }

        public void Find(string file, Action<string, int, int> onloadEnd) => Waiting.Add((file, onloadEnd));

        public void Arrive(int i, bool ok)
        {
            var (file, end) = Waiting[i];
            if (ok)
            {
                string path = inner.Find(file, out int offset, out int length);
                end(path, offset, length);
            }
            else
            {
                // A null path is how the pack reports that the file could not be had.
                end(null, 0, 0);
            }
        }

        public void Release() => inner.Release();
        public bool IsExistFile(string file) => inner.IsExistFile(file);
        public void EachAllFile(Action<string> files) => inner.EachAllFile(files);
    }

    [Fact]
    public void ARecordWaitsForItsFileBeforeItLoads()
    {
        var pack = new LatePack(ResourcesPack.Instance.packRead);
        ResourcesPack.Instance.packRead = pack;
        AssetManager.isMicroend = true;

        AssetBundle got = null;
        AssetBundleLoad.GetOrLoad("common.ab", b => got = b, "x");
        Assert.NotNull(AssetBundleLoad.Get("common.ab"));
        // The record exists from the call on, but it counts as loading only once its file has
        // arrived.
        Assert.Equal(0, AssetBundleLoad.LoadingCount);
        _w.Step(2);
        Assert.Null(got);
        pack.Arrive(0, true);
        Assert.Equal(1, AssetBundleLoad.LoadingCount);
        _w.StepUntil(() => got != null);
    }

    [Fact]
    public void AFileThatNeverArrivesEndsTheRecordAsFailed()
    {
        var pack = new LatePack(ResourcesPack.Instance.packRead);
        ResourcesPack.Instance.packRead = pack;
        AssetManager.isMicroend = true;

        int ended = 0;
        // Adds 1 for a null bundle and 100 for a real one, so a total of 1 means exactly one
        // callback, and a failed one.
        AssetBundleLoad.GetOrLoad("common.ab", b => ended += b == null ? 1 : 100, "x");
        pack.Arrive(0, false);
        _w.StepUntil(() => ended > 0);
        Assert.Equal(1, ended);
        Assert.True(AssetBundleLoad.Get("common.ab").isDone);
    }
}
