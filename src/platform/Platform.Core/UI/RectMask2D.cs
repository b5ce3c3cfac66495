using Engine.EventSystems;

namespace Engine;

/// <summary>
/// Clips the graphics under it (not those on its own object) to its rectangle, less <see cref="Padding"/>
/// (left, bottom, right, top). Nested clips intersect. A graphic wholly outside is not drawn at all. Drawing
/// uses the screen-aligned bounds of the rectangle (a rotated clip clips to its bounds); hit tests use the
/// rectangle itself: pointer hits outside it do not reach the graphics below.
/// </summary>
public class RectMask2D : Behaviour, ICanvasRaycastFilter
{
    private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>Insets of the clip rectangle (left, bottom, right, top); negative values grow it.</summary>
    public Vector4 Padding { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The clip rectangle in local space.</summary>
    public Rect LocalClipRect
    {
        get
        {
            Rect r = RectTransform.Rect;
            Vector4 p = Padding;
            return Rect.MinMaxRect(r.XMin + p.x, r.YMin + p.y, MathF.Max(r.XMin + p.x, r.XMax - p.z), MathF.Max(r.YMin + p.y, r.YMax - p.w));
        }
    }

    /// <summary>The clip rectangle on the screen (bounds of its corners).</summary>
    public Rect ScreenClipRect
    {
        get
        {
            Rect r = LocalClipRect;
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            _corners[0] = m.MultiplyPoint3x4(new Vector3(r.XMin, r.YMin, 0f));
            _corners[1] = m.MultiplyPoint3x4(new Vector3(r.XMin, r.YMax, 0f));
            _corners[2] = m.MultiplyPoint3x4(new Vector3(r.XMax, r.YMax, 0f));
            _corners[3] = m.MultiplyPoint3x4(new Vector3(r.XMax, r.YMin, 0f));
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                x0 = MathF.Min(x0, _corners[i].x); x1 = MathF.Max(x1, _corners[i].x);
                y0 = MathF.Min(y0, _corners[i].y); y1 = MathF.Max(y1, _corners[i].y);
            }
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>True when a screen point lies inside the clip rectangle (always true while disabled).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled) return true;
        if (!RectTransform.ScreenPointToLocalPoint(screenPoint, out Vector2 local)) return false;
        Rect r = LocalClipRect;
        return local.x >= r.XMin && local.x <= r.XMax && local.y >= r.YMin && local.y <= r.YMax;
    }

    protected internal override void OnCreated()
    {
        if (Transform is not Engine.RectTransform) SceneObject.AddComponent<Engine.RectTransform>();
    }
}
