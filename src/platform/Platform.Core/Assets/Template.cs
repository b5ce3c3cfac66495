namespace Engine;

/// <summary>
/// An instantiable scene-object tree. The tree lives outside every scene and is never active, so its behaviours
/// run no hooks; build it under <see cref="Root"/> (new SceneObject(name, parent) with a template transform as
/// parent, then AddComponent and set fields), or snapshot a live tree with <see cref="FromObject"/>.
/// </summary>
/// <remarks>
/// Instantiating clones the tree: every object with its name, layer, active flag and placement, every component
/// of the same type with its enabled flag and its fields copied. Fields are copied from the concrete type up to
/// the engine base types: value types and strings as they are; references to engine objects inside the tree are
/// pointed at their clones, others (assets) shared; arrays and lists of those get new containers; instances of
/// [Serializable] classes are deep-copied; other references, delegates and [NonSerialized] fields keep what the
/// clone's constructor gave them. A component that is an <see cref="ISerializationCallback"/> is told before its
/// fields are copied and, on the clone, after every component of the new tree has them; <see cref="Component.OnCloned"/>
/// then lets a component copy the rest.
/// The created and enabled hooks of the clone run after the whole tree is built.
/// </remarks>
public sealed class Template : EngineObject
{
    /// <summary>An empty template whose root has a plain or a rect transform.</summary>
    public Template(string name, bool rectTransform = false)
    {
        Root = new SceneObject(name ?? string.Empty, null, null, World.TemplateScene, rectTransform);
    }

    private Template(SceneObject root) => Root = root;

    /// <summary>The root of the template's tree.</summary>
    public SceneObject Root { get; }

    public override string Name
    {
        get => Root?.Name ?? base.Name;
        set { if (Root is not null) Root.Name = value; else base.Name = value; }
    }

    /// <summary>A template holding a copy of a live tree (names unchanged).</summary>
    public static Template FromObject(SceneObject source)
    {
        ArgumentNullException.ThrowIfNull(source);
        SceneObject copy = Cloner.CloneTree(source, null, string.Empty, World.TemplateScene, false);
        return new Template(copy);
    }

    /// <summary>Clones the tree into the active scene (or under <paramref name="parent"/>); the name gets "(Clone)".</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        if (IsDestroyed) throw new InvalidOperationException("The template is destroyed.");
        return Cloner.CloneTree(Root, parent, "(Clone)", World.ActiveScene, false);
    }

    /// <summary>Clones the tree as a root of a scene, keeping the name (scene content).</summary>
    internal SceneObject InstantiateInto(Scene scene) => Cloner.CloneTree(Root, null, string.Empty, scene, false);

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        Root.DestroyNow();
        base.DestroyNow();
    }
}
