using Engine;

/// <summary>
/// Scales its own rectangle, keeping its aspect, until it covers the <see cref="parent"/> rectangle, centred on it;
/// once per frame, so it follows screen changes. Without a parent it does nothing.
/// </summary>
public class GameObjectFull : Behaviour
{
    /// <summary>The rectangle to fill; may be null.</summary>
    public RectTransform parent;

    protected override void OnLateUpdate() => Fit();

    /// <summary>Brings the rectangle over the parent now.</summary>
    public void Fit()
    {
        if (parent == null || Transform is not RectTransform own) return;
        Rect target = parent.WorldRect;
        Rect mine = own.WorldRect;
        if (mine.width <= 0 || mine.height <= 0 || target.width <= 0 || target.height <= 0) return;
        var scale = own.LocalScale;
        // The world rectangle at scale 1 is the current one divided by the current scale.
        float unitW = mine.width / Math.Abs(scale.x == 0 ? 1 : scale.x);
        float unitH = mine.height / Math.Abs(scale.y == 0 ? 1 : scale.y);
        float s = Math.Max(target.width / unitW, target.height / unitH);
        if (Math.Abs(s - scale.x) > 1e-5f || Math.Abs(s - scale.y) > 1e-5f)
        {
            own.LocalScale = new Vector3(s, s, scale.z == 0 ? 1 : scale.z);
            mine = own.WorldRect;
        }
        var delta = new Vector3(target.Center.x - mine.Center.x, target.Center.y - mine.Center.y, 0);
        if (Math.Abs(delta.x) > 1e-3f || Math.Abs(delta.y) > 1e-3f) own.Position += delta;
    }
}
