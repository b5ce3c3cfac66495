/*
 * Moves object trees between scenes and searches the live scenes by type, name or path. The
 * searches visit the loaded scenes in list order and then the kept scene, walking each tree from
 * its roots with a parent before its children; the template scene is not visited. An inactive
 * object hides its whole subtree from the name and path lookups, and from collection unless the
 * caller includes inactive objects. Only a move changes state: the root lists of both scenes and
 * the scene field of each object in the tree.
 */
namespace Engine;

internal static partial class World
{
    /// <summary>Moves a root object (with its tree) to another scene.</summary>
    public static void MoveToScene(SceneObject root, Scene target)
    {
        // Without this return, a move to the same scene would push the root to a new place in the
        // root list.
        if (root._scene == target) return;
        root._scene.RemoveRoot(root);
        target.AddRoot(root);
        SetSceneRecursive(root, target);
        // Runs last, when the whole tree already points at the target scene.
        root.PropagateActive();
    }

    /// <summary>
    /// Writes only the scene field; the scenes' root lists are the caller's job.
    /// </summary>
    public static void SetSceneRecursive(SceneObject so, Scene scene)
    {
        so._scene = scene;
        var children = so._transform._children;
        for (int i = 0; i < children.Count; i++) SetSceneRecursive(children[i].SceneObject, scene);
    }

    /// <summary>Appends components (or scene objects) assignable to T from the loaded scenes and the kept objects.</summary>
    public static void CollectObjects<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (Scene s in s_scenes) CollectFromScene(s, results, includeInactive);
        CollectFromScene(s_keptScene, results, includeInactive);
    }

    private static void CollectFromScene<T>(Scene scene, List<T> results, bool includeInactive) where T : class
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) CollectTree(roots[i], results, includeInactive);
    }

    private static void CollectTree<T>(SceneObject so, List<T> results, bool includeInactive) where T : class
    {
        // A destroyed object ends the walk of its branch even when inactive ones are included.
        if (so.IsDestroyed || (!includeInactive && !so.ActiveInHierarchy)) return;
        // T may be the scene object's own type or a component type, so both the object and its
        // components are tested.
        if (so is T self) results.Add(self);
        so.GetComponentsInto(results);
        var children = so._transform._children;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i].SceneObject, results, includeInactive);
    }

    /// <summary>An active object by name (depth first over all roots) or by path ("a/b"; leading "/" = from a root).</summary>
    public static SceneObject? FindActive(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        bool anchored = path[0] == '/';
        string trimmed = anchored ? path[1..] : path;
        int slash = trimmed.IndexOf('/');
        // "/a" skips this branch, since it may match only a root.
        if (slash < 0 && !anchored)
        {
            foreach (Scene s in AllLiveScenes())
            {
                foreach (SceneObject root in s.Roots)
                {
                    SceneObject? found = FindByName(root, trimmed);
                    if (found is not null) return found;
                }
            }
            return null;
        }
        // "a/b/c" splits into "a" and "b/c"; "/a" leaves the rest empty, so the root itself is the
        // answer.
        string first = slash < 0 ? trimmed : trimmed[..slash];
        string rest = slash < 0 ? string.Empty : trimmed[(slash + 1)..];
        foreach (Scene s in AllLiveScenes())
        {
            foreach (SceneObject root in s.Roots)
            {
                if (!root.ActiveInHierarchy || root.Name != first) continue;
                if (rest.Length == 0) return root;
                Transform? t = root.Transform.Find(rest);
                // An inactive target does not end the search; a later root of the same name may
                // still hold an active one.
                if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
        }
        // Unanchored paths may start below a root.
        if (!anchored)
        {
            // Runs after all roots have failed, so a path from a root in a later scene wins over a
            // deeper match in an earlier one.
            foreach (Scene s in AllLiveScenes())
            {
                foreach (SceneObject root in s.Roots)
                {
                    SceneObject? found = FindPathBelow(root, first, rest);
                    if (found is not null) return found;
                }
            }
        }
        return null;
    }

    private static IEnumerable<Scene> AllLiveScenes()
    {
        foreach (Scene s in s_scenes) yield return s;
        yield return s_keptScene;
    }

    private static SceneObject? FindByName(SceneObject so, string name)
    {
        if (!so.ActiveInHierarchy) return null;
        if (so.Name == name) return so;
        var children = so._transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject? f = FindByName(children[i].SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>
    /// Tests the children of so, not so itself, because roots were already tried as the path's
    /// start.
    /// </summary>
    private static SceneObject? FindPathBelow(SceneObject so, string first, string rest)
    {
        if (!so.ActiveInHierarchy) return null;
        var children = so._transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].SceneObject;
            if (child.ActiveInHierarchy && child.Name == first)
            {
                if (rest.Length == 0) return child;
                Transform? t = child.Transform.Find(rest);
                if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
            // Also searches below a child whose name matched but whose rest did not: for "a/b", an
            // "a" without "b" may contain another "a" that has it.
            SceneObject? deeper = FindPathBelow(child, first, rest);
            if (deeper is not null) return deeper;
        }
        return null;
    }
}
