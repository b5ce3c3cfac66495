/*
 * Holds a sound's samples in one interleaved array whose size is fixed at creation. Create checks
 * the format before the constructor allocates; SetData and GetData then copy between that array
 * and the caller's.
 */
namespace Engine;

/// <summary>Stand-in for a sound: sample data and its format (nothing plays it yet).</summary>
public sealed class AudioClip : EngineObject
{
    private float[] _samples;

    private AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        Name = name;
        Samples = lengthSamples;
        Channels = channels;
        Frequency = frequency;
        _samples = new float[lengthSamples * channels];
    }

    /// <summary>Samples per channel.</summary>
    public int Samples { get; }
    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency > 0 ? (float)Samples / Frequency : 0f;

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        // A length of zero is accepted and gives an empty clip.
        if (lengthSamples < 0 || channels <= 0 || frequency <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "Bad audio format.");
        return new AudioClip(name ?? string.Empty, lengthSamples, channels, frequency);
    }

    /// <summary>Copies interleaved samples into the clip from a sample offset.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        if (data is null || offsetSamples < 0) return false;
        int start = offsetSamples * Channels;
        // All or nothing: with 100 stereo samples (200 floats), offset 90 starts at index 180, so
        // 20 floats fit and 21 are refused.
        if (start + data.Length > _samples.Length) return false;
        Array.Copy(data, 0, _samples, start, data.Length);
        return true;
    }

    public bool GetData(float[] data, int offsetSamples)
    {
        if (data is null || offsetSamples < 0) return false;
        int start = offsetSamples * Channels;
        // Unlike SetData, a read past the end is shortened and still returns true, leaving the
        // rest of the caller's array untouched.
        int n = Math.Min(data.Length, _samples.Length - start);
        if (n < 0) return false;
        Array.Copy(_samples, start, data, 0, n);
        return true;
    }
}
