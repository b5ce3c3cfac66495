namespace Engine;

/// <summary>The value-changed event of a <see cref="ScrollRect"/> (the normalized position).</summary>
[Serializable]
public class ScrollRectEvent : UiEvent<Vector2>
{
}
