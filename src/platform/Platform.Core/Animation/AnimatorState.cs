namespace Engine;

/// <summary>One named state of an <see cref="AnimatorController"/>: a list of sprite frames shown at a frame rate.</summary>
[Serializable]
public class AnimatorState
{
    public string Name = "";

    public Sprite[] Frames = Array.Empty<Sprite>();

    /// <summary>Frames per second at speed 1.</summary>
    public float FrameRate = 10;

    public bool Loop = true;
}
