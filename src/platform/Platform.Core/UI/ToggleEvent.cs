namespace Engine;

/// <summary>The value-changed event of a <see cref="Toggle"/> (the new value).</summary>
[Serializable]
public class ToggleEvent : UiEvent<bool>
{
}
