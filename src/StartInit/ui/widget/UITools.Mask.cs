using Engine;
using Kp.UI;

public static partial class UITools
{
    /// <summary>
    /// True when no mask above <paramref name="graphic"/> hides <paramref name="pointerPosition"/>: the enabled
    /// stencil masks on it and its ancestors, the nearest rectangular clipping mask, and the soft masks its
    /// <see cref="AlphaMaskMaterial"/> draws under (with every enclosing soft mask).
    /// </summary>
    public static bool IsMask(Camera eventCamera, Graphic graphic, Vector2 pointerPosition)
    {
        try
        {
            for (var t = graphic.Transform; t != null; t = t.Parent)
            {
                if (!t.SceneObject.ActiveInHierarchy) continue;
                var mask = t.SceneObject.GetComponent<Mask>();
                if (mask != null) masks.Add(mask);
            }
            for (int i = 0; i < masks.Count; i++)
            {
                var mask = (Mask)masks[i];
                if (mask && mask.Enabled && !Contains(mask.RectTransform, pointerPosition, eventCamera)) return false;
            }
        }
        finally
        {
            masks.Clear();
        }

        var clip = graphic.GetComponentInParent<RectMask2D>();
        if (clip && clip.Enabled && !clip.IsRaycastLocationValid(pointerPosition, eventCamera)) return false;

        var amm = graphic.GetComponent<AlphaMaskMaterial>();
        if (!amm || !amm.Enabled) return true;
        if (!amm.rectParent && graphic is EmptyGraphic)
            amm.rectParent = amm.GetComponentInParent<RectSoftAlphaMask>();
        var soft = amm.rectParent;
        return !soft || !soft.Enabled || IsInRect(eventCamera, soft, pointerPosition);
    }

    /// <summary>Whether the point is inside <paramref name="mask"/> and each enabled mask enclosing it (a disabled first mask: true).</summary>
    public static bool IsInRect(Camera eventCamera, RectSoftAlphaMask mask, Vector2 pointerPosition)
    {
        for (var m = mask; m && m.Enabled; m = m.ParentMask)
        {
            if (!Contains(m.rectTransform, pointerPosition, eventCamera)) return false;
            if (!m.ParentMask || !m.ParentMask.Enabled) break;
        }
        return true;
    }

    /// <summary>Whether a rectangle contains a screen point: directly for screen overlays, along the camera's ray otherwise.</summary>
    public static bool Contains(RectTransform rect, Vector2 screenPoint, Camera camera)
    {
        if (!rect) return false;
        if (camera == null) return rect.ContainsScreenPoint(screenPoint);
        var ray = camera.ScreenPointToRay(new Vector3(screenPoint.x, screenPoint.y, 0f));
        Vector3 n = rect.Forward;
        float denom = Vector3.Dot(n, ray.direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(n, rect.Position - ray.origin) / denom;
        Vector3 local = rect.InverseTransformPoint(ray.GetPoint(t));
        return rect.Rect.Contains(new Vector2(local.x, local.y));
    }
}
