namespace Engine;

/// <summary>The click event of a <see cref="Button"/>.</summary>
public class ButtonClickedEvent : UiEvent
{
}
