namespace Kp;

/// <summary>Something that preloads templates into a cache; for the game logic to implement.</summary>
public interface IPreload
{
    void Preload(AssetCache ac, int count);
}
