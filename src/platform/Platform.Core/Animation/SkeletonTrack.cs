namespace Engine;

/// <summary>The animation running on one track of a <see cref="SkeletonGraphic"/>.</summary>
public sealed class SkeletonTrack
{
    internal SkeletonTrack(int index, string animation, bool loop, float duration)
    {
        Index = index;
        Animation = animation;
        Loop = loop;
        Duration = duration;
    }

    public int Index { get; }

    public string Animation { get; }

    public bool Loop { get; }

    public float Duration { get; }

    /// <summary>Seconds played (wrapping for a looping track, held at the end otherwise).</summary>
    public float Time { get; internal set; }

    public bool IsComplete => !Loop && Time >= Duration;
}
