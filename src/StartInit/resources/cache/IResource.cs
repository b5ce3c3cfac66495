using Engine;

namespace Kp;

/// <summary>One object template, loaded by short name, that hands out instances. Main thread only.</summary>
public interface IResource
{
    bool isDone { get; }

    void Release();

    /// <summary>Calls <paramref name="onend"/> with an instance once the template has loaded (at once when it
    /// has); with null when there is no template to load.</summary>
    void GetOrLoad(Action<SceneObject> onend);

    void Load(string name, int cacheCount);

    SceneObject Instantiate();

    void Recycle(SceneObject go);

    SceneObject Get();
}
