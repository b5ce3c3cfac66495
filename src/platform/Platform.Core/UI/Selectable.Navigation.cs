/*
 * Finds the neighbour that OnMove selects for each direction. The four directional methods return
 * the assigned neighbour in Explicit mode, or call FindSelectable if the mode includes that axis,
 * and otherwise give null. FindSelectable scans the shared s_selectables list, so only enabled
 * widgets are candidates, and measures from the point GetPointOnRectEdge returns.
 */
namespace Engine;

public partial class Selectable
{
    /// <summary>
    /// Explicit has its own bit and shares none with Horizontal, so it must be tested first. The
    /// assigned neighbour is returned unchecked; OnMove tests that it is active.
    /// </summary>
    public virtual Selectable? FindSelectableOnLeft()
        => Navigation.Mode == NavigationMode.Explicit ? Navigation.SelectOnLeft
         : (Navigation.Mode & NavigationMode.Horizontal) != 0 ? FindSelectable(Vector3.Left) : null;

    public virtual Selectable? FindSelectableOnRight()
        => Navigation.Mode == NavigationMode.Explicit ? Navigation.SelectOnRight
         : (Navigation.Mode & NavigationMode.Horizontal) != 0 ? FindSelectable(Vector3.Right) : null;

    public virtual Selectable? FindSelectableOnUp()
        => Navigation.Mode == NavigationMode.Explicit ? Navigation.SelectOnUp
         : (Navigation.Mode & NavigationMode.Vertical) != 0 ? FindSelectable(Vector3.Up) : null;

    public virtual Selectable? FindSelectableOnDown()
        => Navigation.Mode == NavigationMode.Explicit ? Navigation.SelectOnDown
         : (Navigation.Mode & NavigationMode.Vertical) != 0 ? FindSelectable(Vector3.Down) : null;

    /// <summary>
    /// The nearest interactable selectable in world direction <paramref name="dir"/>, measured from the edge of this
    /// widget's rectangle towards the direction, scoring candidates by how straight ahead they lie over distance.
    /// </summary>
    public Selectable? FindSelectable(Vector3 dir)
    {
        dir = dir.Normalized;
        // The edge point is found in local axes, so a rotated widget still starts from the side
        // facing dir.
        Vector3 localDir = Quaternion.Inverse(Transform.Rotation) * dir;
        Vector3 pos = Transform.TransformPoint(GetPointOnRectEdge(Transform as RectTransform, new Vector2(localDir.x, localDir.y)));
        float maxScore = float.NegativeInfinity;
        float maxFurthestScore = float.NegativeInfinity;
        // Compared for equality, so wrapping works only in single-axis modes; Automatic, which has
        // both bits, does not wrap.
        bool wantsWrap = Navigation.WrapAround && (Navigation.Mode == NavigationMode.Vertical || Navigation.Mode == NavigationMode.Horizontal);
        Selectable? best = null;
        Selectable? bestFurthest = null;
        for (int i = 0; i < s_selectables.Count; i++)
        {
            Selectable sel = s_selectables[i];
            if (sel == this || !sel.IsInteractable() || sel.Navigation.Mode == NavigationMode.None) continue;
            RectTransform? selRect = sel.Transform as RectTransform;
            Vector3 selCenter = selRect is not null ? new Vector3(selRect.Rect.Center.x, selRect.Rect.Center.y, 0f) : Vector3.Zero;
            Vector3 myVector = sel.Transform.TransformPoint(selCenter) - pos;
            float dot = Vector3.Dot(dir, myVector);
            if (wantsWrap && dot < 0f)
            {
                // Candidates behind compete separately, and distance raises their score, so the
                // far end of the row or column wins.
                float furthest = -dot * myVector.SqrMagnitude;
                if (furthest > maxFurthestScore)
                {
                    maxFurthestScore = furthest;
                    bestFurthest = sel;
                }
                continue;
            }
            // Drops candidates exactly to the side, and also a zero vector, which would divide by
            // zero below.
            if (dot <= 0f) continue;
            // Equals the cosine of the angle over the distance. A widget 100 straight ahead scores
            // 0.01; one 60 ahead and 60 aside scores 60 / 7200, about 0.0083, and loses although
            // it is nearer. On a tie the one enabled earlier stays.
            float score = dot / myVector.SqrMagnitude;
            if (score > maxScore)
            {
                maxScore = score;
                best = sel;
            }
        }
        return wantsWrap && best is null ? bestFurthest : best;
    }

    private static Vector3 GetPointOnRectEdge(RectTransform? rect, Vector2 dir)
    {
        if (rect is null) return Vector3.Zero;
        // Scales the larger component to 1 so the point lands on the border: (0.6, 0.8) becomes
        // (0.75, 1), which on a 200 x 100 rectangle is 75 right and 50 up from the centre.
        if (dir != Vector2.Zero) dir /= Mathf.Max(Mathf.Abs(dir.x), Mathf.Abs(dir.y));
        Rect r = rect.Rect;
        Vector2 p = r.Center + Vector2.Scale(r.Size, dir * 0.5f);
        return new Vector3(p.x, p.y, 0f);
    }
}
