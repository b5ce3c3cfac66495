namespace Engine.EventSystems;

/// <summary>
/// Finds what lies under a pointer for the event system. Enabled raycasters are registered; the event system
/// asks each in turn and sorts the merged hits (see <see cref="EventSystem.RaycastAll"/>).
/// </summary>
public abstract class BaseRaycaster : Behaviour
{
    private static readonly List<BaseRaycaster> s_raycasters = new();

    /// <summary>The enabled raycasters, in the order they were enabled.</summary>
    public static IReadOnlyList<BaseRaycaster> All => s_raycasters;

    /// <summary>Set on the raycaster the event system added to a canvas that had none; a raycaster added later replaces it.</summary>
    internal bool _addedByEventSystem;

    /// <summary>Appends the hits at the record's position to <paramref name="resultAppendList"/>.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    /// <summary>The camera the hits are seen through; null for screen space.</summary>
    public abstract Camera? EventCamera { get; }

    /// <summary>Orders hits of different raycasters: higher first. <see cref="int.MinValue"/> takes no part.</summary>
    public virtual int SortOrderPriority => int.MinValue;

    /// <summary>Orders hits of different raycasters after <see cref="SortOrderPriority"/>: higher first.</summary>
    public virtual int RenderOrderPriority => int.MinValue;

    /// <summary>The raycaster at the root of this one's hierarchy of raycasters (itself when it has no parent raycaster).</summary>
    public BaseRaycaster RootRaycaster
    {
        get
        {
            BaseRaycaster root = this;
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<BaseRaycaster>() is { } r) root = r;
            return root;
        }
    }

    protected internal override void OnEnabled()
    {
        if (!_addedByEventSystem)
        {
            var comps = SceneObject._components;
            for (int i = comps.Count - 1; i >= 0; i--)
                if (comps[i] is BaseRaycaster { _addedByEventSystem: true } stand && stand != this) Destroy(stand);
        }
        if (!s_raycasters.Contains(this)) s_raycasters.Add(this);
    }

    protected internal override void OnDisabled() => s_raycasters.Remove(this);

    internal static void ResetRegistry() => s_raycasters.Clear();

    public override string ToString() => $"Name: {Name}, eventCamera: {EventCamera?.Name}, sortOrderPriority: {SortOrderPriority}, renderOrderPriority: {RenderOrderPriority}";
}
