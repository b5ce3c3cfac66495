namespace UI;

/// <summary>The unscaled clock of the UI tweens.</summary>
public static class RealTime
{
    /// <summary>Unscaled seconds since start.</summary>
    public static float time => Engine.Time.UnscaledTime;

    /// <summary>Unscaled seconds of this frame.</summary>
    public static float deltaTime => Engine.Time.UnscaledDeltaTime;
}
