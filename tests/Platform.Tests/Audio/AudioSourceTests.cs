/*
 * Checks sound sources against a back end that records voices instead of playing them. Each test
 * has its own engine, whose frames last 0.25 s, so playing time is counted in steps: four make up
 * a one-second clip. History lists the voices started, while IsPlaying and VolumeOf show their
 * present state.
 */
using Engine;
using Platform.Headless;

namespace Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessEngine _engine = new() { FrameTime = 0.25 };

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// At 1000 samples per second, the sample count is simply the length in milliseconds.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.Create("beep", (int)(seconds * 1000), 1, 1000);

    [Fact]
    public void APlayIsRecordedAndEndsAfterTheClipsLength()
    {
        var src = new SceneObject("s").AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Clip = Clip(1);
        src.Volume = 2;
        src.Play();
        var played = Assert.Single(_engine.Backend.Audio.History);
        // The volume of 2 is limited to 1 by the time it reaches the back end.
        Assert.Equal(("beep", 1f, false), (played.Clip.Name, played.Volume, played.Loop));
        // Three steps reach 0.75 s, still inside the clip; two more pass its end at 1.25 s.
        _engine.Step(3);
        Assert.True(src.IsPlaying);
        _engine.Step(2);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void PauseMuteAndDisableActOnTheVoice()
    {
        var src = new SceneObject("s").AddComponent<AudioSource>();
        src.Clip = Clip(1);
        src.Loop = true;
        // Play is not called: the source starts by itself in its first frame, because PlayOnAwake
        // was left on.
        _engine.Step();
        Assert.True(src.IsPlaying);
        int voice = _engine.Backend.Audio.History[0].Voice;
        src.Mute = true;
        Assert.Equal(0, _engine.Backend.Audio.VolumeOf(voice));
        src.Pause();
        Assert.False(src.IsPlaying);
        src.UnPause();
        // Twenty steps are 5 s, so only looping can keep a one-second clip playing.
        _engine.Step(20);
        Assert.True(src.IsPlaying);
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        Assert.Equal(0, _engine.Backend.Audio.PlayingCount);
    }

    [Fact]
    public void OneShotsAndInactiveSources()
    {
        var go = new SceneObject("s");
        var src = go.AddComponent<AudioSource>();
        src.PlayOneShot(Clip(0.5f), 0.5f);
        Assert.Equal(0.5f, _engine.Backend.Audio.History[0].Volume);
        // A one-shot has a voice of its own and doesn't count as the source playing.
        Assert.False(src.IsPlaying);
        go.SetActive(false);
        src.Clip = Clip(1);
        src.Play();
        // Still one entry, so Play on an inactive object started nothing.
        Assert.Single(_engine.Backend.Audio.History);
    }
}
