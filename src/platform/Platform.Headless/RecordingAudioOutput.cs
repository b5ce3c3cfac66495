/*
 * Simulates sound output without a device: Play logs the request and keeps a voice under a new id,
 * and the clock decides when that voice is over. No timer runs; IsPlaying books the time since the
 * voice was last looked at through Advance, then compares it with the clip's length. Finished
 * voices stay in _voices until Update or Stop removes them, while History keeps its records even
 * after Close.
 */
using Engine;

namespace Platform.Headless;

/// <summary>
/// What would play, for tests: every play is recorded; a voice that does not loop plays for its clip's length
/// divided by its pitch on the engine's unscaled clock (paused time not counted).
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public sealed record Played(int Voice, AudioClip Clip, float Volume, float Pitch, bool Loop);

    private sealed class Voice
    {
        public required Played Play;
        public float Volume;
        public float Pitch;
        public float Elapsed;
        public bool Paused;
        public float LastSeen;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private int _next;

    /// <summary>Every clip started, in order.</summary>
    public List<Played> History { get; } = new();

    public int PlayingCount => _voices.Count(v => IsPlaying(v.Key));

    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out Voice? v) ? v.Volume : 0;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var p = new Played(++_next, clip, volume, pitch, loop);
        History.Add(p);
        _voices[p.Voice] = new Voice { Play = p, Volume = volume, Pitch = pitch, LastSeen = Time.UnscaledTime };
        return p.Voice;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out Voice? v)) return;
        // Books the time up to now under the old paused state; flipping the flag first would count
        // a pause as play, or lose time played.
        Advance(v);
        v.Paused = paused;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out Voice? v)) v.Volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out Voice? v)) v.Pitch = pitch;
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out Voice? v)) return false;
        Advance(v);
        // A 3 second clip at pitch 1.5 ends after 2 seconds, as 2 * 1.5 is no longer below 3. The
        // floor stands in for a zero or negative pitch, so such a voice barely advances.
        return v.Play.Loop || v.Elapsed * Math.Max(v.Pitch, 1e-6f) < v.Play.Clip.Length;
    }

    public void Update()
    {
        if (_voices.Count == 0) return;
        foreach (int id in _voices.Keys.ToArray())
            if (!IsPlaying(id)) _voices.Remove(id);
    }

    public void Close() => _voices.Clear();

    private static void Advance(Voice v)
    {
        float now = Time.UnscaledTime;
        if (!v.Paused) v.Elapsed += now - v.LastSeen;
        // Moves on even while paused, so the length of a pause is not added after resuming.
        v.LastSeen = now;
    }
}
