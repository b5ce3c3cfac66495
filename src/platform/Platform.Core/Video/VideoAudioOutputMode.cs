namespace Engine;

/// <summary>Where a <see cref="VideoPlayer"/> sends its sound.</summary>
public enum VideoAudioOutputMode
{
    None = 0,
    AudioSource = 1,
}
