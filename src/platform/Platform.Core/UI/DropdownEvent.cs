namespace Engine;

/// <summary>The value-changed event of a <see cref="Dropdown"/> (the index of the chosen option).</summary>
[Serializable]
public class DropdownEvent : UiEvent<int>
{
}
