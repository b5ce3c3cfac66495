using Engine;

namespace QON;

public partial class SymbolText
{
    /// <summary>
    /// The rect's size or pivot changed. During a layout rebuild only a real size change marks the layout;
    /// otherwise a real change marks the vertices, and the layout is marked in any case.
    /// </summary>
    protected override void OnRectTransformDimensionsChange()
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        Vector2 d = RectTransform.Rect.Size - last_size;
        bool changed = d.x * d.x + d.y * d.y >= 1e-5f * 1e-5f;
        if (CanvasUpdateRegistry.IsRebuildingLayout())
        {
            if (changed)
                SetLayoutDirty();
            return;
        }
        if (changed)
            SetVerticesDirty();
        SetLayoutDirty();
    }
}
