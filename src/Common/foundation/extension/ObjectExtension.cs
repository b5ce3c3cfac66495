using Engine;

/// <summary>Extension helpers on scene objects, components, event triggers and events.</summary>
public static partial class ObjectExtension
{
    /// <summary>The T on <paramref name="go"/>, added when it has none.</summary>
    public static T GetOrAddComponent<T>(this SceneObject go) where T : Component
    {
        var c = go.GetComponent<T>();
        if (c == null) c = go.AddComponent<T>();
        return c;
    }

    /// <summary>The T on the scene object of <paramref name="go"/>, added when it has none.</summary>
    public static T GetOrAddComponent<T>(this Component go) where T : Component => go.SceneObject.GetOrAddComponent<T>();

    /// <summary>
    /// The direct child <paramref name="name"/> of <paramref name="root"/>, made (with a reset local
    /// placement) when missing, and its T, added when missing.
    /// </summary>
    public static void FindOrCreate<T>(this Transform root, string name, out T component) where T : Component
    {
        Transform child = null;
        for (int i = 0; i < root.ChildCount; ++i)
        {
            var c = root.GetChild(i);
            if (c.SceneObject.Name == name)
            {
                child = c;
                break;
            }
        }

        if (child == null)
        {
            var go = new SceneObject(name);
            child = go.Transform;
            child.SetParent(root, false);
            child.LocalPosition = Vector3.Zero;
            child.LocalRotation = Quaternion.Identity;
            child.LocalScale = Vector3.One;
        }

        component = child.SceneObject.GetOrAddComponent<T>();
    }
}
