namespace Engine;

/// <summary>Stand-in for the data of a skeletal animation: its name and the names of its animations.</summary>
public class SkeletonDataAsset : EngineObject
{
    public List<string> Animations = new();

    /// <summary>Seconds of each animation, by name (1 s when not given).</summary>
    public Dictionary<string, float> Durations = new(StringComparer.Ordinal);

    public bool HasAnimation(string? name) => name is not null && Animations.Contains(name);

    public float DurationOf(string name) => Durations.TryGetValue(name, out float d) && d > 0 ? d : 1f;
}
