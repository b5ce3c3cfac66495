/*
 * Plays a real clip through PlayVideoRawImage and checks the size, reuse and release of its render
 * texture. The constructor points the static loader at a temporary folder and fixes the static
 * device tier, and Dispose undoes both. The test has ffmpeg write a short clip into that folder,
 * then steps the engine until the player's flags change.
 */
using System.Diagnostics;
using Engine;
using Kp;
using Platform.Headless;

namespace StartInit.Tests.UI.Anim;

public sealed class PlayVideoRawImageTests : IDisposable
{
    private readonly HeadlessEngine _engine = new(320, 240) { FrameTime = 0.05 };
    /// <summary>
    /// The trailing slash matters, because paths below are built by plain concatenation.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("video-image-").FullName + "/";

    /// <summary>
    /// Read in a field initialiser, which runs before the constructor body overwrites the static
    /// tier, so Dispose can put the earlier value back.
    /// </summary>
    private readonly DeviceInfo.Type _tier = DeviceInfo.type;

    public PlayVideoRawImageTests()
    {
        TextLoad.LocalBaseOverride = _dir;
        DeviceInfo.type = DeviceInfo.Type.High;
    }

    /// <summary>
    /// The engine is disposed before the folder is deleted, so the clip is not removed under a
    /// running player.
    /// </summary>
    public void Dispose()
    {
        DeviceInfo.type = _tier;
        TextLoad.LocalBaseOverride = null;
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Process.Start throws when the program cannot be found, and the catch turns that into false.
    /// The output is read to its end before waiting, since a full pipe could otherwise block the
    /// child process.
    /// </summary>
    private static bool HasFfmpeg()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("ffmpeg", "-version") { RedirectStandardOutput = true, UseShellExecute = false })!;
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>A packed video already copied out of the pack (no pack version: an empty version file).</summary>
    private string Video(int w, int h)
    {
        // The clip lasts 0.4 s at 10 frames a second, so four frames, which keeps the wait for its
        // end short. The returned key is relative to the DataAddress folder.
        Directory.CreateDirectory(_dir + "DataAddress");
        string path = _dir + "DataAddress/clip.mp4";
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", $"testsrc=size={w}x{h}:rate=10:duration=0.4", "-pix_fmt", "yuv420p", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        File.WriteAllText(path + ".version", "");
        return "clip.mp4";
    }

    /// <summary>
    /// Sleeps 5 ms at each check, so that real time passes for work that does not run on the
    /// engine's stepped clock. The result is false if the condition is not met within the limit of
    /// 400.
    /// </summary>
    private bool StepUntil(Func<bool> condition) => _engine.StepUntil(() =>
    {
        Thread.Sleep(5);
        return condition();
    }, 400);

    /// <summary>
    /// The screen is 240 high. A 64 x 48 clip fits and keeps its size, while 160 x 480 is halved to
    /// 80 x 240, so the width follows the height and the proportions stay.
    /// </summary>
    [Theory]
    [InlineData(64, 48, 64, 48)]
    [InlineData(160, 480, 80, 240)]
    public void AVideoPlaysIntoItsRawImageAtMostScreenHighAndReleasesItsTexture(int w, int h, int ew, int eh)
    {
        if (!HasFfmpeg()) return;
        string key = Video(w, h);
        var go = new SceneObject("video");
        var raw = new SceneObject("raw").AddComponent<RawImage>();
        var player = go.AddComponent<VideoPlayer>();
        var play = go.AddComponent<PlayVideoRawImage>();
        play.video = player;
        play.rawImage = raw;
        play.BeginPlay(key);
        Assert.False(raw.Enabled);
        Assert.True(StepUntil(() => play.isStartPlaying));
        RenderTexture rt = play.rt;
        Assert.Equal((ew, eh), (rt.Width, rt.Height));
        Assert.True(raw.Enabled);
        Assert.Same(rt, raw.Texture);
        Assert.True(StepUntil(() => play.isPlayEnd));

        // Again: the same texture, and the prepared event handled once per play.
        play.BeginPlay();
        // BeginPlay must clear the flag at once. If it were still set from the first run, the wait
        // below would succeed without a second start.
        Assert.False(play.isStartPlaying);
        Assert.True(StepUntil(() => play.isStartPlaying));
        Assert.Same(rt, play.rt);
        Assert.True(player.IsPlaying);

        // The count is taken just before disabling, so the rise of one shows that the texture went
        // back to the pool.
        int pooled = RenderTexture.PooledCount;
        play.Enabled = false;
        Assert.Null(play.rt);
        Assert.Equal(pooled + 1, RenderTexture.PooledCount);
    }
}
