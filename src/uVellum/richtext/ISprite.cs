namespace QON;

/// <summary>A sprite the rich text shows by name; the resource side implements it over a counted asset request.</summary>
public interface ISprite
{
    /// <summary>Size used for layout; valid before the picture has loaded.</summary>
    int width { get; }

    int height { get; }

    /// <summary>A user starts holding the sprite.</summary>
    void AddRef();

    /// <summary>A user stops holding the sprite.</summary>
    void SubRef();

    /// <summary>The engine sprite, or null while it is not loaded.</summary>
    Engine.Sprite Get();
}
