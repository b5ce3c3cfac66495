using Engine;

namespace Tarn;

/// <summary>A reference-counted asset handle. Every load adds one reference owned by the caller.</summary>
public interface IAsset
{
    /// <summary>Loading has ended (successfully or not) and the callbacks have been called.</summary>
    bool isDone { get; }

    /// <summary>The asset path; for an image fetched by address, the address.</summary>
    string assetPath { get; }

    /// <summary>The loaded engine object; null before the end and after a failure.</summary>
    EngineObject asset { get; }

    void AddRef();

    void SubRef();

    void SubRef(int count);

    /// <summary>A clone of the loaded object template, holding a reference on the request while it lives.</summary>
    SceneObject Instantiate();

    void AddEnd(Action<IAsset> onEnd);

    /// <summary>The bundle of the request's bundle entry; asking a request without an entry is an error.</summary>
    AssetBundle assetBundle { get; }
}
