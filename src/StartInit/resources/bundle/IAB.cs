using Engine;

namespace Tarn;

/// <summary>One bundle that the engine is opening.</summary>
public interface IAB
{
    /// <summary>The engine has finished opening the bundle, successfully or not.</summary>
    bool isDone { get; }

    /// <summary>The engine's bundle; null while loading or when opening failed.</summary>
    AssetBundle assetBundle { get; }

    /// <summary>Unloads the bundle together with every object loaded from it.</summary>
    void Unload();

    /// <summary>Closes the file handle of a stream-based load, if there is one.</summary>
    void TryCloseStream();
}
