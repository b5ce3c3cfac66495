namespace Engine;

/// <summary>Stand-in for a scene light: colour, intensity and range are kept for the code that drives them; nothing is lit.</summary>
public class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1;

    public float Range { get; set; } = 10;
}
