using Engine;

namespace Kp;

/// <summary>Names the pool that made an instance, so a given-back instance goes home.</summary>
public class PoolComponent : Behaviour
{
    public AssetPools pools;
    public SceneObject go;

    // Set while the instance waits in its pool's queue, so that it is given back only once.
    internal bool inPool;
}
