/*
 * Runs AssetManager.LoadHttp against a local HTTP server and checks the image, the cache file and
 * the error lines that result. Serve publishes the bytes and notes the cache path of the url,
 * LoadHttp starts the request, and RunUntil steps frames until it ends. Cache files lie on disk
 * under ResourcesPath.LocalTempPath, and the size limit and the download hook are static, so
 * whatever a test changes there has to be put back afterwards.
 */
using System.Diagnostics;
using Engine;
using Engine.Media;
using StartInit.Tests.Infrastructure;
using Tarn;

namespace StartInit.Tests.Resources.Assets;

public sealed class HttpImageTests : IDisposable
{
    private readonly ContentWorld _w = new();
    private readonly TestHttpServer _server = TestHttpServer.Start();
    private readonly List<string> _cacheFiles = new();
    private readonly long _savedLimit = AssetManager.HttpImageMaxBytes;

    /// <summary>
    /// Deletes the finished cache file as well as its ".part" and ".part_size_" companions, since a
    /// cut or refused download may leave those behind. A leftover would let a later run skip or
    /// resume the download and upset the request counts.
    /// </summary>
    public void Dispose()
    {
        AssetManager.HttpImageMaxBytes = _savedLimit;
        foreach (var f in _cacheFiles)
            foreach (var g in new[] { f, f + ".part", f + ".part_size_" })
                if (File.Exists(g)) File.Delete(g);
        _server.Dispose();
        _w.Dispose();
    }

    private static byte[] Png(int w, int h)
    {
        var px = new Color32[w * h];
        Array.Fill(px, new Color32(9, 8, 7, 255));
        return ImageCodec.EncodePng(w, h, px);
    }

    /// <summary>
    /// Records the cache path before any load starts, so Dispose can delete the file even when the
    /// test fails halfway.
    /// </summary>
    private string Serve(string path, byte[] data)
    {
        _server.SetFile(path, data);
        string url = _server.Url(path);
        _cacheFiles.Add(AssetManager.GetHttpCacheFile(url));
        return url;
    }

    /// <summary>
    /// Waits in real time, because the bytes come over a socket and no fixed number of frames is
    /// enough. The one-millisecond sleep gives the transfer time between frames, and after 15
    /// seconds the test fails instead of hanging.
    /// </summary>
    private void RunUntil(Func<bool> done)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(sw.ElapsedMilliseconds < 15000, "not done in time");
            _w.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void AnImageIsDownloadedOnceThenReadFromTheCache()
    {
        string url = Serve("icons/a.png", Png(3, 2));
        var r = AssetManager.LoadHttp(url, null);
        RunUntil(() => r.isDone);
        var sprite = Assert.IsType<Sprite>(r.asset);
        Assert.Equal((3, 2), (sprite.Texture.Width, sprite.Texture.Height));
        string cache = AssetManager.GetHttpCacheFile(url);
        Assert.True(File.Exists(cache));
        Assert.False(File.Exists(cache + ".part"));
        var texture = ((AssetManager.AssetRequest)r).texture;

        r.SubRef();
        AssetManager.UnloadUnusedAssets();
        // The variable still refers to the object. The engine's conversion to bool turns false
        // once the texture is destroyed, which shows that the sweep freed it.
        Assert.False(texture);

        var again = AssetManager.LoadHttp(url, null);
        // Even a cached image is not ready inside the call. It arrives after one frame, and the
        // server's count of 1 shows that no second download took place.
        Assert.False(again.isDone);
        _w.Step();
        Assert.True(again.isDone);
        Assert.NotNull(again.asset);
        Assert.Equal(1, _server.RequestsFor("icons/a.png"));
    }

    [Fact]
    public void CacheNamesStayInTheCacheFolderAndDoNotCollide()
    {
        string folder = Path.GetFullPath(ResourcesPath.LocalTempPath + "Icon");
        var names = new HashSet<string>();
        // The url with "../" steps would leave the folder if its text went into the file name, and
        // the empty url must still give a usable name.
        foreach (var url in new[] { "http://h/a.png", "http://h/b.png", "http://h/../../../etc/passwd", "" })
        {
            string f = AssetManager.GetHttpCacheFile(url);
            Assert.Equal(folder, Path.GetDirectoryName(Path.GetFullPath(f)));
            // The name is a signed decimal number, an underscore and 32 lowercase hex digits. The
            // number is TextHash.Get of the url, as the last assertion shows.
            Assert.Matches("^-?[0-9]+_[0-9a-f]{32}$", Path.GetFileName(f));
            Assert.True(names.Add(f));
        }
        Assert.StartsWith(TextHash.Get("http://h/a.png") + "_", Path.GetFileName(AssetManager.GetHttpCacheFile("http://h/a.png")));
    }

    [Fact]
    public void AnImageOverTheLimitIsRefused()
    {
        // A PNG spends 57 bytes on its signature and the framing of its three required chunks, so
        // with any pixel data for 64 x 64 it passes the limit of 64.
        AssetManager.HttpImageMaxBytes = 64;
        string url = Serve("icons/big.png", Png(64, 64));
        var r = AssetManager.LoadHttp(url, null);
        RunUntil(() => r.isDone);
        Assert.Null(r.asset);
        Assert.False(File.Exists(AssetManager.GetHttpCacheFile(url)));
        Assert.Contains(_w.Log.Lines, l => l.StartsWith("E assetPath:" + url + " error:image larger than 64 bytes"));
    }

    [Fact]
    public void ACutDownloadIsNeverTakenForACachedImage()
    {
        var png = Png(20, 20);
        string url = Serve("icons/cut.png", png);
        // The fault ends the connection after half the bytes. It is used up by the first request,
        // so the second load below gets the whole file.
        _server.AddFault(new HttpFault { DropAfterBytes = png.Length / 2 });
        var r = AssetManager.LoadHttp(url, null);
        RunUntil(() => r.isDone);
        Assert.Null(r.asset);
        string cache = AssetManager.GetHttpCacheFile(url);
        Assert.False(File.Exists(cache));
        // The failed request has to be released and swept first, otherwise the next LoadHttp for
        // this url could be answered by it.
        r.SubRef();
        AssetManager.UnloadUnusedAssets();

        var again = AssetManager.LoadHttp(url, null);
        RunUntil(() => again.isDone);
        Assert.NotNull(again.asset);
        Assert.True(File.Exists(cache));
    }

    [Fact]
    public void AnUnreadableCachedImageIsDeletedAndFetchedAgain()
    {
        string url = Serve("icons/bad.png", Png(2, 2));
        string cache = AssetManager.GetHttpCacheFile(url);
        Directory.CreateDirectory(Path.GetDirectoryName(cache));
        // Three bytes that are no image stand where the cached file belongs. The load finds them,
        // fails to decode them and falls back to the server, hence exactly one request.
        File.WriteAllBytes(cache, new byte[] { 1, 2, 3 });
        var r = AssetManager.LoadHttp(url, null);
        RunUntil(() => r.isDone);
        Assert.NotNull(r.asset);
        Assert.Equal(1, _server.RequestsFor("icons/bad.png"));
    }

    [Fact]
    public void ADownloadThatCannotStartEndsOnTheNextFrame()
    {
        var saved = HttpFactory.downfile;
        // Replaces the static download hook with one that throws inside LoadHttp. The error is
        // logged during the call, but the callback waits for the next frame, so a caller has the
        // returned request before it is called back.
        HttpFactory.downfile = (url, file, timeout, crc) => throw new IOException("no route");
        try
        {
            const string url = "http://127.0.0.1:1/none.png";
            _cacheFiles.Add(AssetManager.GetHttpCacheFile(url));
            IAsset got = null;
            var r = AssetManager.LoadHttp(url, x => got = x);
            Assert.Null(got);
            Assert.False(r.isDone);
            Assert.True(_w.Log.Has("E assetPath:" + url + " error:no route"));
            _w.Step();
            Assert.Same(r, got);
            Assert.Null(r.asset);
            // A request that never started must not stay in the loading count.
            Assert.Equal(0, AssetManager.LoadingCount);
        }
        finally
        {
            HttpFactory.downfile = saved;
        }
    }
}
