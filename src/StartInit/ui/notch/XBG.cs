using Engine;

/// <summary>Marks a child of a notch-adapted panel as a full-screen background.</summary>
public class XBG : Behaviour
{
}
