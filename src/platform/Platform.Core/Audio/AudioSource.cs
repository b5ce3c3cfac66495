namespace Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/> through the back end's <see cref="Audio.Output"/>. Volume is clamped to 0..1;
/// a muted, disabled or destroyed source is silent. <see cref="PlayOneShot"/> voices play to their end beside the
/// main one and do not count for <see cref="IsPlaying"/>.
/// </summary>
public class AudioSource : Behaviour
{
    private int _voice;
    private bool _paused;
    private float _volume = 1;
    private float _pitch = 1;
    private bool _mute;

    public AudioClip? Clip;

    public bool Loop;

    public bool PlayOnAwake = true;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Mathf.Clamp01(value);
            if (_voice != 0) Audio.Output.SetVolume(_voice, Effective);
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_voice != 0) Audio.Output.SetPitch(_voice, value);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice != 0) Audio.Output.SetVolume(_voice, Effective);
        }
    }

    /// <summary>True while the main voice plays (not while paused).</summary>
    public bool IsPlaying => _voice != 0 && !_paused && Audio.Output.IsPlaying(_voice);

    private float Effective => _mute ? 0 : _volume;

    /// <summary>Starts <see cref="Clip"/> from its beginning (the voice before stops); nothing without a clip or while inactive.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null || !IsActiveAndEnabled) return;
        _voice = Audio.Output.Play(Clip, Effective, _pitch, Loop);
    }

    public void Stop()
    {
        if (_voice != 0) Audio.Output.Stop(_voice);
        _voice = 0;
        _paused = false;
    }

    public void Pause()
    {
        if (_voice == 0 || _paused) return;
        _paused = true;
        Audio.Output.SetPaused(_voice, true);
    }

    public void UnPause()
    {
        if (_voice == 0 || !_paused) return;
        _paused = false;
        Audio.Output.SetPaused(_voice, false);
    }

    /// <summary>Plays <paramref name="clip"/> once at <see cref="Volume"/> times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        Audio.Output.Play(clip, Mathf.Clamp01(Effective * volumeScale), _pitch, false);
    }

    protected internal override void OnFirstRun()
    {
        if (PlayOnAwake && Clip is not null && _voice == 0) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();
}
