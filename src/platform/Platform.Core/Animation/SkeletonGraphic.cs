namespace Engine;

/// <summary>
/// Stand-in for the UI graphic of a skeletal animation: it keeps its data, starting animation and loop flag,
/// plays named animations on tracks (times advance each frame; <see cref="Complete"/> is raised when a track that
/// does not loop ends) and draws nothing. An unknown animation name is a logged warning and changes nothing.
/// </summary>
public class SkeletonGraphic : MaskableGraphic
{
    private readonly List<SkeletonTrack?> _tracks = new();

    public SkeletonDataAsset? SkeletonData;

    public string StartingAnimation = "";

    public bool StartingLoop;

    public float TimeScale = 1f;

    /// <summary>True once <see cref="Initialize"/> ran with skeleton data.</summary>
    public bool IsValid { get; private set; }

    /// <summary>Raised with the track when an animation that does not loop has played to its end.</summary>
    public event Action<SkeletonTrack>? Complete;

    public SkeletonTrack? GetCurrent(int track) => (uint)track < (uint)_tracks.Count ? _tracks[track] : null;

    /// <summary>Builds the skeleton from <see cref="SkeletonData"/> and starts the starting animation; with <paramref name="overwrite"/> an earlier state is dropped.</summary>
    public void Initialize(bool overwrite)
    {
        if (IsValid && !overwrite) return;
        Clear();
        if (SkeletonData is null) return;
        IsValid = true;
        if (!string.IsNullOrEmpty(StartingAnimation)) SetAnimation(0, StartingAnimation, StartingLoop);
        SetMaterialDirty();
    }

    /// <summary>Drops the skeleton and its tracks.</summary>
    public void Clear()
    {
        IsValid = false;
        _tracks.Clear();
        SetVerticesDirty();
    }

    /// <summary>Back to the set-up pose: every track restarts.</summary>
    public void SetToSetupPose()
    {
        foreach (SkeletonTrack? t in _tracks)
            if (t is not null) t.Time = 0f;
    }

    public SkeletonTrack? SetAnimation(int track, string name, bool loop)
    {
        if (track < 0 || !IsValid || SkeletonData is null) return null;
        if (!SkeletonData.HasAnimation(name))
        {
            EngineLog.Warning($"Skeleton {SkeletonData.Name}: no animation {name}.");
            return null;
        }
        while (_tracks.Count <= track) _tracks.Add(null);
        var entry = new SkeletonTrack(track, name, loop, SkeletonData.DurationOf(name));
        _tracks[track] = entry;
        return entry;
    }

    protected internal override void OnUpdate()
    {
        float dt = Time.DeltaTime * TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            SkeletonTrack? t = _tracks[i];
            if (t is null || t.IsComplete) continue;
            t.Time += dt;
            if (t.Loop)
            {
                if (t.Time >= t.Duration) t.Time %= t.Duration;
            }
            else if (t.Time >= t.Duration)
            {
                t.Time = t.Duration;
                try { Complete?.Invoke(t); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
