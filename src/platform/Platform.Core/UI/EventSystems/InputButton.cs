namespace Engine.EventSystems;

/// <summary>The mouse button a pointer record stands for (touches are <see cref="Left"/>).</summary>
public enum InputButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
