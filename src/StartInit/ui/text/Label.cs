/*
 * Keeps in last_size the rectangle size of the last mesh build and compares each later dimension
 * notification with it, so a notification without a real size change leaves the vertices alone
 * and, outside a layout rebuild, marks only the layout.
 */
using Engine;

namespace UI
{
    /// <summary>A UI text that rebuilds its mesh only when its rectangle's size really changed.</summary>
    public class Label : Text
    {
        public Vector2 last_size = new(-1000f, -1000f);

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            if (Font == null) return;
            base.OnPopulateMesh(vh);
            last_size = RectTransform.Rect.Size;
        }

        protected override void OnRectTransformDimensionsChange()
        {
            if (!SceneObject.ActiveInHierarchy) return;
            bool changed = (RectTransform.Rect.Size - last_size).SqrMagnitude >= 1e-10f;
            // During a layout rebuild only the vertices are marked; SetLayoutDirty would request
            // layout again from inside the running pass.
            if (CanvasUpdateRegistry.IsRebuildingLayout())
            {
                if (changed) SetVerticesDirty();
                return;
            }
            if (changed) SetVerticesDirty();
            SetLayoutDirty();
        }
    }
}
