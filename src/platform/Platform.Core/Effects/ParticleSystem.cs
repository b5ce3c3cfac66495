namespace Engine;

/// <summary>
/// Stand-in for a particle emitter: it keeps its play state and simulated time (advanced each frame while
/// playing, on scaled or unscaled time) and owns a <see cref="ParticleSystemRenderer"/> on its object. No particle
/// is simulated or drawn.
/// </summary>
public class ParticleSystem : Behaviour
{
    public bool PlayOnAwake = true;

    /// <summary>Seconds of one cycle.</summary>
    public float Duration = 5;

    public bool Loop = true;

    /// <summary>Advance on unscaled time.</summary>
    public bool UseUnscaledTime;

    public float SimulationSpeed = 1;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsStopped => !IsPlaying && !IsPaused;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time { get; set; }

    protected internal override void OnCreated()
    {
        if (GetComponent<ParticleSystemRenderer>() == null) SceneObject.AddComponent<ParticleSystemRenderer>();
    }

    protected internal override void OnFirstRun()
    {
        if (PlayOnAwake && !IsPaused && Time == 0) Play();
    }

    public void Play()
    {
        IsPlaying = true;
        IsPaused = false;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Stops emitting; the cycle time goes back to 0.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0;
    }

    /// <summary>Removes the live particles (none here).</summary>
    public void Clear() { }

    protected internal override void OnUpdate()
    {
        if (!IsPlaying) return;
        Time += (UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime) * SimulationSpeed;
        if (Time < Duration) return;
        if (Loop) Time = Duration > 0 ? Time % Duration : 0;
        else Stop();
    }
}
