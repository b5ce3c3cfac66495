namespace Engine;

public abstract partial class EngineObject
{
    /// <summary>
    /// Destroys the object at the end of the current frame (scene objects take their children and components
    /// with them; a component is removed from its scene object). Destroying null or a destroyed object does nothing.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!IsAlive(obj) || obj._destroyQueued) return;
        if (obj is Transform) throw new InvalidOperationException("A transform cannot be destroyed; destroy its scene object.");
        obj._destroyQueued = true;
        World.QueueDestroy(obj);
    }

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        if (!IsAlive(obj)) return;
        World.QueueDelayedDestroy(obj, Time.Now + delaySeconds);
    }

    /// <summary>Destroys the object at once, running its disabled and destroyed hooks inside the call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        if (obj is Transform) throw new InvalidOperationException("A transform cannot be destroyed; destroy its scene object.");
        obj.DestroyNow();
    }

    /// <summary>Marks a root scene object (or the object of a component) to survive scene loads.</summary>
    public static void KeepAcrossLoads(EngineObject? obj)
    {
        SceneObject? so = obj switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null,
        };
        if (!IsAlive(so)) return;
        if (so.Transform.Parent is not null)
        {
            EngineLog.Warning("KeepAcrossLoads only works for root objects: " + so.Name);
            return;
        }
        World.MoveToScene(so, World.KeptScene);
    }

    /// <summary>Clones a scene object tree (or the tree of a component) into the active scene; the name gets "(Clone)".</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null, false);

    /// <summary>Clones under <paramref name="parent"/> (local placement kept unless <paramref name="worldPositionStays"/>).</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!IsAlive(original)) throw new ArgumentException("The object to instantiate is destroyed.", nameof(original));
        return (T)Cloner.CloneObject(original, parent, worldPositionStays);
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        T clone = Instantiate(original, parent, false);
        Transform? t = clone switch
        {
            SceneObject s => s.Transform,
            Component c => c.Transform,
            _ => null,
        };
        if (t is not null)
        {
            t.Position = position;
            t.Rotation = rotation;
        }
        return clone;
    }

    /// <summary>Instantiates a template; see <see cref="Template"/>.</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    /// <summary>All live components (or scene objects) of a type in the loaded scenes; inactive ones only on request.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        World.CollectObjects(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first live instance found, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        World.CollectObjects(list, includeInactive);
        return list.Count > 0 ? list[0] : null;
    }
}
