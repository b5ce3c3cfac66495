namespace Engine;

/// <summary>The text events of an <see cref="InputField"/> (the text).</summary>
[Serializable]
public class InputFieldEvent : UiEvent<string>
{
}
