namespace Engine;

/// <summary>The animation running on one track of a <see cref="SkeletonGraphic"/>.</summary>
public sealed class SkeletonTrack
{
    internal SkeletonTrack(int index, SkeletonAnimation animation, bool loop)
    {
        Index = index;
        Source = animation;
        Loop = loop;
        Duration = animation.Duration > 0 ? animation.Duration : 1f;
    }

    internal SkeletonAnimation Source { get; }

    public int Index { get; }

    public string Animation => Source.Name;

    public bool Loop { get; }

    public float Duration { get; }

    /// <summary>Seconds played (wrapping for a looping track, held at the end otherwise).</summary>
    public float Time { get; internal set; }

    public bool IsComplete => !Loop && Time >= Duration;

    /// <summary>The frame the track shows now.</summary>
    public Sprite? Frame => Source.FrameAt(Time);
}
