using Engine;

namespace QON;

public static partial class Tools
{
    /// <summary>
    /// Puts <paramref name="child"/> under <paramref name="parent"/> with local position and rotation zero and scale
    /// one, on the parent's layer. Nothing happens when either is missing or destroyed.
    /// </summary>
    public static void AddChild(SceneObject parent, SceneObject child)
    {
        if (!EngineObject.IsAlive(parent) || !EngineObject.IsAlive(child))
            return;
        Transform t = child.Transform;
        t.SetParent(parent.Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        child.Layer = parent.Layer;
    }

    /// <summary>
    /// A new child of <paramref name="parent"/> (<see cref="AddChild(SceneObject, SceneObject)"/>) holding a new
    /// component <typeparamref name="T"/>, which is answered. Under a rectangle transform the child gets one too.
    /// </summary>
    public static T AddChild<T>(SceneObject parent) where T : Component
    {
        var child = parent != null && parent.Transform is RectTransform
            ? new SceneObject(string.Empty, typeof(RectTransform))
            : new SceneObject(string.Empty);
        T component = child.AddComponent<T>();
        AddChild(parent, child);
        return component;
    }

    /// <summary>Destroys the engine object at the end of the frame; null or destroyed objects are ignored.</summary>
    public static void Destroy(EngineObject obj) => EngineObject.Destroy(obj);
}
