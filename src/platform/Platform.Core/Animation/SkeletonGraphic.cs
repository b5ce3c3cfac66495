namespace Engine;

/// <summary>
/// Stand-in for the UI graphic of a skeletal animation: it keeps its data, starting animation and loop flag, plays
/// named animations on tracks (times advance each frame; <see cref="Complete"/> is raised when a track that does
/// not loop ends) and draws its pose: the frame of the highest track that has one, or the data's set-up pose.
/// An unknown animation name is a logged warning and changes nothing.
/// </summary>
public class SkeletonGraphic : MaskableGraphic
{
    private readonly List<SkeletonTrack?> _tracks = new();
    private bool _setupPose;
    private Sprite? _shown;

    public SkeletonDataAsset? SkeletonData;

    public string StartingAnimation = "";

    public bool StartingLoop;

    public float TimeScale = 1f;

    /// <summary>True once <see cref="Initialize"/> ran with skeleton data.</summary>
    public bool IsValid { get; private set; }

    /// <summary>Raised with the track when an animation that does not loop has played to its end.</summary>
    public event Action<SkeletonTrack>? Complete;

    public SkeletonTrack? GetCurrent(int track) => (uint)track < (uint)_tracks.Count ? _tracks[track] : null;

    /// <summary>The picture of the pose drawn now; null when there is no skeleton.</summary>
    public Sprite? CurrentSprite
    {
        get
        {
            if (!IsValid || SkeletonData is null) return null;
            if (!_setupPose)
                for (int i = _tracks.Count - 1; i >= 0; i--)
                    if (_tracks[i]?.Frame is { } frame) return frame;
            return SkeletonData.SetupPose;
        }
    }

    /// <summary>The pose's texture; without a pose, the material's main texture or white.</summary>
    public override Texture MainTexture
    {
        get
        {
            if (CurrentSprite is { } s && s.Texture) return s.Texture;
            if (Material.MainTexture is { } t && t) return t;
            return Texture2D.WhiteTexture;
        }
    }

    /// <summary>
    /// Builds the skeleton from <see cref="SkeletonData"/> in its set-up pose and starts the starting animation;
    /// with <paramref name="overwrite"/> an earlier state is dropped.
    /// </summary>
    public void Initialize(bool overwrite)
    {
        if (IsValid && !overwrite) return;
        Clear();
        if (SkeletonData is null) return;
        IsValid = true;
        _setupPose = true;
        if (!string.IsNullOrEmpty(StartingAnimation)) SetAnimation(0, StartingAnimation, StartingLoop);
        SetMaterialDirty();
        ShowPose();
    }

    /// <summary>Drops the skeleton and its tracks: nothing is drawn.</summary>
    public void Clear()
    {
        IsValid = false;
        _tracks.Clear();
        ShowPose();
    }

    /// <summary>Puts the skeleton in its set-up pose; the tracks pose it again at the next update.</summary>
    public void SetToSetupPose()
    {
        _setupPose = true;
        ShowPose();
    }

    /// <summary>Starts an animation from its beginning on a track (shown from the next update).</summary>
    public SkeletonTrack? SetAnimation(int track, string name, bool loop)
    {
        if (track < 0 || !IsValid || SkeletonData is null) return null;
        if (SkeletonData.FindAnimation(name) is not { } animation)
        {
            EngineLog.Warning($"Skeleton {SkeletonData.Name}: no animation {name}.");
            return null;
        }
        while (_tracks.Count <= track) _tracks.Add(null);
        var entry = new SkeletonTrack(track, animation, loop);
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
        _setupPose = false;
        ShowPose();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (CurrentSprite is { } sprite && sprite.Texture) Image.AddQuad(vh, GetPixelAdjustedRect(), sprite.UvRect, Color);
    }

    // A new pose rebuilds the vertices, and the material too when its texture differs.
    private void ShowPose()
    {
        Sprite? now = CurrentSprite;
        if (ReferenceEquals(now, _shown)) return;
        bool texture = !ReferenceEquals(now is null ? null : now.Texture, _shown is null ? null : _shown.Texture);
        _shown = now;
        SetVerticesDirty();
        if (texture) SetMaterialDirty();
    }
}
