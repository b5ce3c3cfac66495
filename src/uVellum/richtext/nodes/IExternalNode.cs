namespace QON;

/// <summary>An object of the game's own placed inside a text.</summary>
public interface IExternalNode
{
    void OnDestroy();

    void OnRender(Owner owner, Engine.Rect rect);

    float width { get; }

    float height { get; }
}
