namespace Engine;

public sealed partial class RectTransform
{
    /// <summary>
    /// After a change of anchors, pivot or size: when the rectangle's size or pivot moved, every behaviour on this
    /// object hears <see cref="Behaviour.OnRectTransformDimensionsChange"/> at once, then the same goes down to
    /// each child whose size follows the parent's (stretched anchors). Objects inactive in the hierarchy are
    /// skipped; the draw pass still notices their graphics' new size later.
    /// </summary>
    private void NotifyIfDimensionsChanged(Rect before)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        Rect after = Rect;
        if (after == before) return;
        SendDimensionsChanged(this, before.Size);
    }

    private static void SendDimensionsChanged(RectTransform rt, Vector2 oldSize)
    {
        List<Component> comps = rt.SceneObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            try { b.OnRectTransformDimensionsChange(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        var oldParent = new Rect(0f, 0f, oldSize.x, oldSize.y);
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform child || !child.SceneObject.ActiveInHierarchy) continue;
            Vector2 childOld = child.ComputeSize(oldParent);
            if (childOld != child.Rect.Size) SendDimensionsChanged(child, childOld);
        }
    }
}
