namespace Engine;

/// <summary>The click event of a <see cref="Button"/>.</summary>
[Serializable]
public class ButtonClickedEvent : UiEvent
{
}
