/*
 * Makes a UI rectangle cover its parent by copying the pivot, spanning the anchors and clearing
 * offsets, scale and rotation.
 */
using Engine;

namespace QON;

public static partial class Tools
{
    /// <summary>Stretches <paramref name="rect"/> over its parent rectangle (same pivot), shifted by <paramref name="offset"/>.</summary>
    public static void UpdateRect(RectTransform rect, Vector2 offset)
    {
        // A missing rectangle, or a parent that is not a RectTransform, leaves everything
        // unchanged.
        if (rect == null || rect.Parent is not RectTransform parent)
            return;
        rect.Pivot = parent.Pivot;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 1);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        rect.LocalPosition = new Vector3(offset.x, offset.y, 0);
        rect.LocalScale = new Vector3(1, 1, 1);
        rect.LocalRotation = Quaternion.Identity;
    }
}
