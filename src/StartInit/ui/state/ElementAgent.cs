namespace Kp.UI.State;

/// <summary>
/// Reads and writes one element kind's value on its target. One stateless instance per kind is shared by every
/// element of every root (<see cref="Factory"/>).
/// </summary>
public abstract class ElementAgent
{
    /// <summary>Copies the target's current value into <paramref name="sd"/>.</summary>
    public abstract void Init(StateRoot self, Element element, ElementStateData sd);

    /// <summary>Applies entry <paramref name="index"/> of the element's data to its target.</summary>
    public abstract void Set(StateRoot self, Element element, int index);

    /// <summary>Whether the kind can change its value smoothly.</summary>
    public virtual bool isSmooth => false;
}
