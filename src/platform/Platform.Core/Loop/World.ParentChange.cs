namespace Engine;

internal static partial class World
{
    /// <summary>
    /// Raises <see cref="Behaviour.OnTransformParentChanged"/> below <paramref name="moved"/>, whose transform just
    /// got a new parent. The objects are listed first, so a hook that moves objects again does not disturb the walk.
    /// </summary>
    public static void NotifyParentChanged(SceneObject moved) => NotifySubtree(moved, HookKind.ParentChanged);

    /// <summary>Raises <see cref="Behaviour.OnBeforeTransformParentChanged"/> below <paramref name="moving"/>, before its move.</summary>
    public static void NotifyParentChanging(SceneObject moving) => NotifySubtree(moving, HookKind.ParentChanging);

    private static void NotifySubtree(SceneObject moved, HookKind kind)
    {
        var objects = RentObjectList();
        CollectSubtree(moved, objects);
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject so = objects[i];
            if (so.IsDestroyed || !so.ActiveInHierarchy) continue;
            var comps = so._components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is Behaviour b && b._created && !b.IsDestroyed) Call(b, kind);
            }
        }
        ReturnObjectList(objects);
    }

    private static void CollectSubtree(SceneObject so, List<SceneObject> into)
    {
        into.Add(so);
        var children = so._transform._children;
        for (int i = 0; i < children.Count; i++) CollectSubtree(children[i].SceneObject, into);
    }
}
