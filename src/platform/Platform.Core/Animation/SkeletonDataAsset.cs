namespace Engine;

/// <summary>
/// Stand-in for the data of a skeletal animation: the picture of its set-up pose and its named animations, each a
/// frame list of sprites. Bundles carry it as a skeleton entry (docs/bundle-format.md).
/// </summary>
public class SkeletonDataAsset : EngineObject
{
    /// <summary>What the skeleton shows in its set-up pose, before an animation is applied.</summary>
    public Sprite? SetupPose;

    public List<SkeletonAnimation> Animations = new();

    /// <summary>The animation named <paramref name="name"/> (ordinal), or null.</summary>
    public SkeletonAnimation? FindAnimation(string? name)
    {
        if (name is null) return null;
        foreach (SkeletonAnimation a in Animations)
            if (a.Name == name) return a;
        return null;
    }

    public bool HasAnimation(string? name) => FindAnimation(name) is not null;
}
