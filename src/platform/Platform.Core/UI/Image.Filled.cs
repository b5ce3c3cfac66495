namespace Engine;

public partial class Image
{
    private static readonly List<Vector2> s_poly = new();
    private static readonly List<Vector2> s_clip = new();

    /// <summary>
    /// The filled part: along an axis it is a shorter quad (texture coordinates cut alike); radial fills are the
    /// rect cut to a sector around the origin's corner, edge middle or centre, in pieces of at most a quarter
    /// turn (each a convex polygon, fanned into triangles). Positions map to texture coordinates linearly.
    /// </summary>
    private void GenerateFilled(VertexHelper vh, Sprite? sprite, Rect pos, Rect uv)
    {
        float f = _fillAmount;
        if (f <= 0f || pos.width <= 0f || pos.height <= 0f) return;
        Color32 c = Color;
        if (_fillMethod == FillMethod.Horizontal)
        {
            float w = pos.width * f, uw = uv.width * f;
            if (_fillOrigin == 1) AddQuad(vh, new Rect(pos.XMax - w, pos.y, w, pos.height), new Rect(uv.XMax - uw, uv.y, uw, uv.height), c);
            else AddQuad(vh, new Rect(pos.x, pos.y, w, pos.height), new Rect(uv.x, uv.y, uw, uv.height), c);
            return;
        }
        if (_fillMethod == FillMethod.Vertical)
        {
            float h = pos.height * f, uh = uv.height * f;
            if (_fillOrigin == 1) AddQuad(vh, new Rect(pos.x, pos.YMax - h, pos.width, h), new Rect(uv.x, uv.YMax - uh, uv.width, uh), c);
            else AddQuad(vh, new Rect(pos.x, pos.y, pos.width, h), new Rect(uv.x, uv.y, uv.width, uh), c);
            return;
        }
        if (f >= 1f)
        {
            AddQuad(vh, pos, uv, c);
            return;
        }
        // Sector in normalised rect space (0..1 each way), angles in degrees counter-clockwise from +x.
        RadialSetup(out Vector2 centre, out float lowAngle, out float range);
        float sweep = range * f;
        float start, end;
        bool fromHigh = _fillClockwise;
        if (_fillMethod == FillMethod.Radial360)
        {
            // lowAngle is the start direction; clockwise runs towards smaller angles.
            start = _fillClockwise ? lowAngle - sweep : lowAngle;
            end = _fillClockwise ? lowAngle : lowAngle + sweep;
        }
        else
        {
            start = fromHigh ? lowAngle + range - sweep : lowAngle;
            end = fromHigh ? lowAngle + range : lowAngle + sweep;
        }
        int pieces = Math.Max(1, (int)MathF.Ceiling((end - start) / 90f - 1e-4f));
        float step = (end - start) / pieces;
        for (int i = 0; i < pieces; i++)
            AddSectorPiece(vh, centre, start + step * i, start + step * (i + 1), pos, uv, c);
    }

    private void RadialSetup(out Vector2 centre, out float lowAngle, out float range)
    {
        int o = _fillOrigin & 3;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
                centre = o switch { 0 => new Vector2(0f, 0f), 1 => new Vector2(0f, 1f), 2 => new Vector2(1f, 1f), _ => new Vector2(1f, 0f) };
                lowAngle = o switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                range = 90f;
                break;
            case FillMethod.Radial180:
                centre = o switch { 0 => new Vector2(0.5f, 0f), 1 => new Vector2(0f, 0.5f), 2 => new Vector2(0.5f, 1f), _ => new Vector2(1f, 0.5f) };
                lowAngle = o switch { 0 => 0f, 1 => -90f, 2 => 180f, _ => 90f };
                range = 180f;
                break;
            default:
                centre = new Vector2(0.5f, 0.5f);
                lowAngle = o switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                range = 360f;
                break;
        }
    }

    private static void AddSectorPiece(VertexHelper vh, Vector2 centre, float a0, float a1, Rect pos, Rect uv, Color32 c)
    {
        s_poly.Clear();
        s_poly.Add(new Vector2(0f, 0f));
        s_poly.Add(new Vector2(0f, 1f));
        s_poly.Add(new Vector2(1f, 1f));
        s_poly.Add(new Vector2(1f, 0f));
        // Keep what lies counter-clockwise of the start ray and clockwise of the end ray.
        ClipHalfPlane(centre, Direction(a0), 1f);
        ClipHalfPlane(centre, Direction(a1), -1f);
        if (s_poly.Count < 3) return;
        int first = vh.CurrentVertCount;
        for (int i = 0; i < s_poly.Count; i++)
        {
            Vector2 p = s_poly[i];
            vh.AddVert(new Vector3(pos.x + p.x * pos.width, pos.y + p.y * pos.height, 0f), c,
                new Vector4(uv.x + p.x * uv.width, uv.y + p.y * uv.height, 0f, 0f));
        }
        for (int i = 1; i + 1 < s_poly.Count; i++) vh.AddTriangle(first, first + i, first + i + 1);
    }

    private static Vector2 Direction(float degrees)
    {
        float r = degrees * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>Cuts <see cref="s_poly"/> to the side where sign * cross(dir, p - centre) is not negative.</summary>
    private static void ClipHalfPlane(Vector2 centre, Vector2 dir, float sign)
    {
        s_clip.Clear();
        int n = s_poly.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = s_poly[i], b = s_poly[(i + 1) % n];
            float da = sign * Cross(dir, a - centre), db = sign * Cross(dir, b - centre);
            if (da >= 0f) s_clip.Add(a);
            if ((da >= 0f) != (db >= 0f))
            {
                float t = da / (da - db);
                s_clip.Add(a + (b - a) * t);
            }
        }
        s_poly.Clear();
        s_poly.AddRange(s_clip);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.x * b.y - a.y * b.x;
}
