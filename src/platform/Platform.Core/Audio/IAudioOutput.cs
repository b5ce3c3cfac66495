namespace Engine;

/// <summary>
/// The back end's sound output. Voices are numbered by the output (0 is never a voice); a voice of a clip that does
/// not loop ends on its own. Every call is made on the main thread and must not throw for a voice that has ended.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a clip and answers its voice, or 0 when nothing could be started.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void SetPaused(int voice, bool paused);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    bool IsPlaying(int voice);

    /// <summary>Called once per frame (loops restart, finished voices are released).</summary>
    void Update();

    void Close();
}
