namespace Engine;

/// <summary>The value-changed event of a <see cref="Slider"/> (the new value).</summary>
[Serializable]
public class SliderEvent : UiEvent<float>
{
}
