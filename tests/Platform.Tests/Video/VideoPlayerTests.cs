/*
 * Plays a generated clip through VideoPlayer on a headless engine, and tries a file that does not
 * exist. Play is called without a separate prepare step; the tests then step the engine until an
 * event or a state shows progress. xUnit creates the class anew for each test, so each has its own
 * engine and temporary folder.
 */
using Engine;
using Platform.Headless;
using Platform.Tests.Infrastructure;

namespace Platform.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly HeadlessEngine _engine = new() { FrameTime = 0.05 };
    private readonly string _dir = Directory.CreateTempSubdirectory("video-").FullName;

    public void Dispose()
    {
        // The engine goes first, so that its players are shut down before the folder with their
        // files is deleted.
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Steps until the condition holds and returns false if it does not within the given frames.
    /// Engine time moves by 0.05 s a step however fast the loop runs; the 5 ms sleep gives work
    /// outside it some real time, at least 2 s over 400 checks.
    /// </summary>
    private bool StepUntil(Func<bool> condition, int frames = 400)
        => _engine.StepUntil(() =>
        {
            Thread.Sleep(5);
            return condition();
        }, frames);

    [FfmpegFact]
    public void APreparedVideoPlaysIntoItsTextureWithItsSoundAndEnds()
    {
        // Half a second at 10 frames per second makes 5 frames, which is why the final frame
        // number is expected between 4 and 6.
        string file = FfmpegFactAttribute.MakeVideo(_dir, 64, 48, 0.5, 10);
        var go = new SceneObject("v");
        var audio = go.AddComponent<AudioSource>();
        var player = go.AddComponent<VideoPlayer>();
        player.Url = file;
        player.SetTargetAudioSource(0, audio);
        // Half the video's size in both directions, so the picture has to be scaled to fit.
        var rt = new RenderTexture(32, 24);
        player.TargetTexture = rt;
        int prepared = 0, ended = 0;
        // Handlers are attached before Play, so neither event can be missed.
        player.PrepareCompleted += _ => prepared++;
        player.LoopPointReached += _ => ended++;
        player.Play();
        Assert.True(StepUntil(() => player.IsPlaying), "the video started");
        Assert.Equal((64, 48, 10.0), (player.Width, player.Height, player.FrameRate));
        Assert.Equal(1, prepared);
        Assert.Equal(1, player.ControlledAudioTrackCount);
        Assert.True(audio.IsPlaying);
        Assert.InRange(audio.Clip.Length, 0.4f, 0.6f);
        // Playing does not yet mean that a picture has arrived; the texture's version rises once
        // something has been drawn into it.
        Assert.True(StepUntil(() => rt.Version > 0), "a frame was shown");
        Assert.True(rt.GetPixels32().Distinct().Count() > 3, "colour bars");
        Assert.True(StepUntil(() => ended > 0), "the end was reached");
        Assert.False(player.IsPlaying);
        Assert.InRange(player.Frame, 4, 6);
    }

    [FfmpegFact]
    public void AMissingFileIsAnErrorAndNoCrash()
    {
        // Capturing starts before the player exists, so the error it logs is caught. The failure
        // must reach both the event and the log, and name the file in both.
        using var log = new LogCapture();
        var player = new SceneObject("v").AddComponent<VideoPlayer>();
        string reason = null;
        player.ErrorReceived += (_, r) => reason = r;
        player.Url = Path.Combine(_dir, "none.mp4");
        player.Play();
        Assert.True(StepUntil(() => reason != null));
        Assert.False(player.IsPrepared);
        Assert.Contains("none.mp4", reason);
        Assert.Contains(log.OfType(LogType.Error), m => m.Condition.Contains("none.mp4"));
    }
}
