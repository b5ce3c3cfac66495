/*
 * Plays engine clips through raylib and hands out an id per voice. Play opens the device if
 * needed, finds or uploads the clip's sound and starts an alias of it; the other voice calls look
 * the id up and do nothing when it is unknown. Update has to run regularly, as it restarts looping
 * voices and frees those that have ended. Close releases voices, then sounds, then the device,
 * after which a later Play can open it again.
 */
using Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Sound through raylib's audio device, opened on the first play. Each clip is uploaded once (16-bit samples) and
/// each voice is an alias of it; looping voices restart when they end. Without an audio device the output logs
/// one warning and stays silent.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private sealed class Voice
    {
        public Sound Alias;
        public bool Loop;
        public bool Paused;
    }

    /// <summary>
    /// Keyed by object identity, so two clip objects with equal content get a sound each, kept
    /// until Close.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private int _next;
    /// <summary>
    /// Set at the first attempt to open the device, so a failure is neither retried nor logged
    /// again on each Play.
    /// </summary>
    private bool _tried;
    private bool _ready;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        // 0 means no voice was started. Ids in _voices are never 0, so later calls with it have no
        // effect.
        if (!EnsureDevice() || clip.Samples == 0) return 0;
        if (!_clips.TryGetValue(clip, out Sound sound))
        {
            sound = Upload(clip);
            _clips[clip] = sound;
        }
        var v = new Voice { Alias = RL.LoadSoundAlias(sound), Loop = loop };
        RL.SetSoundVolume(v.Alias, volume);
        RL.SetSoundPitch(v.Alias, pitch <= 0 ? 1 : pitch);
        RL.PlaySound(v.Alias);
        int id = ++_next;
        if (id == 0) id = ++_next;
        _voices[id] = v;
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out Voice? v)) return;
        RL.StopSound(v.Alias);
        RL.UnloadSoundAlias(v.Alias);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out Voice? v)) return;
        v.Paused = paused;
        if (paused) RL.PauseSound(v.Alias);
        else RL.ResumeSound(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out Voice? v)) RL.SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out Voice? v)) RL.SetSoundPitch(v.Alias, pitch <= 0 ? 1 : pitch);
    }

    /// <summary>
    /// A looping voice counts as playing even in the gap between its end and the restart in Update.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out Voice? v) && (v.Paused || v.Loop || RL.IsSoundPlaying(v.Alias));

    public void Update()
    {
        if (_voices.Count == 0) return;
        foreach (var (id, v) in _voices)
        {
            // raylib reports a paused sound as not playing, so without the first test a paused
            // voice would be restarted or dropped here.
            if (v.Paused || RL.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) RL.PlaySound(v.Alias);
            else _ended.Add(id);
        }
        foreach (int id in _ended) Stop(id);
        _ended.Clear();
    }

    public void Close()
    {
        if (!_ready) return;
        // Aliases share the sample data of their source sound, so they must go before it is
        // unloaded.
        foreach (int id in _voices.Keys.ToArray()) Stop(id);
        foreach (Sound s in _clips.Values) RL.UnloadSound(s);
        _clips.Clear();
        RL.CloseAudioDevice();
        _ready = false;
        _tried = false;
    }

    private bool EnsureDevice()
    {
        if (_tried) return _ready;
        _tried = true;
        try
        {
            RL.InitAudioDevice();
            _ready = RL.IsAudioDeviceReady();
        }
        catch (Exception e)
        {
            EngineLog.Warning("Audio device could not be opened (" + e.Message + "); sound is off.");
            return false;
        }
        if (!_ready) EngineLog.Warning("No audio device; sound is off.");
        return _ready;
    }

    private static Sound Upload(AudioClip clip)
    {
        int n = clip.Samples * clip.Channels;
        var floats = new float[n];
        clip.GetData(floats, 0);
        var pcm = new short[n];
        // 1.0 becomes 32767 and -1.0 becomes -32767; a sample of 1.5 gives 49150.5 and is clamped
        // to 32767 instead of overflowing the cast.
        for (int i = 0; i < n; i++) pcm[i] = (short)Math.Clamp(floats[i] * 32767f, -32768f, 32767f);
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            // raylib copies the samples into its own buffer.
            return RL.LoadSoundFromWave(wave);
        }
    }
}
