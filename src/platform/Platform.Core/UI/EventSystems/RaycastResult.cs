namespace Engine.EventSystems;

/// <summary>One hit of a raycaster: the object hit, who found it, and what orders it against other hits.</summary>
public struct RaycastResult
{
    /// <summary>The object hit (the graphic's object), or null for no hit.</summary>
    public SceneObject? SceneObject;
    /// <summary>The raycaster that found the hit.</summary>
    public BaseRaycaster? Module;
    /// <summary>Distance from the eye along the ray (0 for a screen-space canvas).</summary>
    public float Distance;
    /// <summary>Position of the hit in the raycaster's own result order.</summary>
    public float Index;
    /// <summary>Drawing depth of the graphic: higher is drawn later (on top).</summary>
    public int Depth;
    public int SortingGroupId;
    public int SortingGroupOrder;
    public int SortingLayer;
    public int SortingOrder;
    public Vector3 WorldPosition;
    public Vector3 WorldNormal;
    public Vector2 ScreenPosition;
    public int DisplayIndex;

    public readonly bool IsValid => Module is not null && SceneObject is not null;

    public void Clear() => this = default;

    public override readonly string ToString()
        => IsValid ? $"Name: {SceneObject!.Name}, module: {Module!.Name}, distance: {Distance}, depth: {Depth}, index: {Index}" : "";
}
