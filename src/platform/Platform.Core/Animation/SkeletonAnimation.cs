namespace Engine;

/// <summary>One named animation of a <see cref="SkeletonDataAsset"/>: its frames, shown evenly over its duration.</summary>
[Serializable]
public class SkeletonAnimation
{
    public string Name = "";

    public Sprite[] Frames = Array.Empty<Sprite>();

    /// <summary>Seconds from the first frame to the end of the last.</summary>
    public float Duration = 1f;

    /// <summary>The frame shown at <paramref name="time"/> seconds (held on the last at the end); null without frames.</summary>
    public Sprite? FrameAt(float time)
    {
        int n = Frames.Length;
        if (n == 0) return null;
        float d = Duration > 0 ? Duration : 1f;
        int i = time <= 0 ? 0 : (int)(time / d * n);
        return Frames[Math.Clamp(i, 0, n - 1)];
    }
}
