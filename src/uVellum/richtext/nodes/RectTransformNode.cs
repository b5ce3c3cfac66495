using Engine;

namespace QON;

/// <summary>
/// An external node placing a rectangle of the game's own (a child of the text) at its place in the layout:
/// the root's top-left corner goes to the node's rectangle; its size delta is the node's size.
/// </summary>
public class RectTransformNode : IExternalNode
{
    public RectTransform root;

    /// <summary>Pins <paramref name="root"/> by its top-left corner to its parent's top-left and activates it.</summary>
    public RectTransformNode(RectTransform root)
    {
        this.root = root;
        if (!EngineObject.IsAlive(root))
            return;
        root.Pivot = new Vector2(0, 1);
        root.AnchorMin = new Vector2(0, 1);
        root.AnchorMax = new Vector2(0, 1);
        root.SceneObject.SetActive(true);
    }

    /// <summary>Destroys the root's object when it still exists.</summary>
    public void OnDestroy()
    {
        if (EngineObject.IsAlive(root))
            Tools.Destroy(root.SceneObject);
        root = null;
    }

    /// <summary>Layout rectangles run y down from the top, so the root sits at (x, -y) from the top-left.</summary>
    public void OnRender(Owner owner, Rect rect)
    {
        if (EngineObject.IsAlive(root))
            root.AnchoredPosition = new Vector2(rect.x, -rect.y);
    }

    public float width => EngineObject.IsAlive(root) ? root.SizeDelta.x : 0;

    public float height => EngineObject.IsAlive(root) ? root.SizeDelta.y : 0;
}
