namespace Engine;

/// <summary>
/// Plays the states of its <see cref="Controller"/> by name: each state is a frame list of sprites shown on the
/// <see cref="Image"/> of its object (frame time is clamped to 1 s per frame; <see cref="Speed"/> 0 holds the
/// frame). The default state (the first) starts on the first run. A state that does not loop stops on its last
/// frame. An unknown state name is a logged warning and changes nothing. After each new frame it shows, the
/// behaviours of its object hear <see cref="Behaviour.OnDidApplyAnimationProperties"/>.
/// </summary>
public class Animator : Behaviour
{
    private AnimatorState? _state;
    private float _time;
    private int _shown = -1;

    public AnimatorController? Controller;

    public float Speed = 1;

    /// <summary>Advance on unscaled time.</summary>
    public bool UseUnscaledTime;

    public string? CurrentStateName => _state?.Name;

    /// <summary>Index of the frame shown now (-1 before any).</summary>
    public int FrameIndex => _shown;

    /// <summary>True while a state runs and has not ended.</summary>
    public bool IsPlaying => _state is not null && (_state.Loop || _time * _state.FrameRate < _state.Frames.Length);

    public void Play(string stateName)
    {
        AnimatorState? s = Controller?.Find(stateName);
        if (s is null)
        {
            EngineLog.Warning($"Animator on {SceneObject.Name}: no state {stateName}.");
            return;
        }
        _state = s;
        _time = 0;
        _shown = -1;
        Show();
    }

    /// <summary>Drops the running state; the shown frame stays.</summary>
    public void Stop() => _state = null;

    protected internal override void OnFirstRun()
    {
        if (_state is null && Controller is { States.Count: > 0 } c) Play(c.States[0].Name);
    }

    protected internal override void OnUpdate()
    {
        if (_state is null) return;
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        _time += Math.Min(1f, dt) * Speed;
        if (_state.Loop && _state.FrameRate > 0 && _state.Frames.Length > 0) _time %= _state.Frames.Length / _state.FrameRate;
        Show();
    }

    private void Show()
    {
        AnimatorState s = _state!;
        int n = s.Frames.Length;
        if (n == 0 || s.FrameRate <= 0) return;
        if (_time < 0) _time = 0;
        int frame = (int)(_time * s.FrameRate);
        frame = s.Loop ? frame % n : Math.Min(frame, n - 1);
        if (frame == _shown) return;
        _shown = frame;
        if (GetComponent<Image>() is { } image) image.Sprite = s.Frames[frame];
        var comps = SceneObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b._created && !b.IsDestroyed)
            {
                try { b.OnDidApplyAnimationProperties(); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
    }
}
