/*
 * Turns a glyph's outline record into an anti-aliased bitmap. Rasterize has AppendOutline collect
 * points and contour ends in font units, sizes a bitmap around them, then feeds each contour to a
 * GlyphRasterizer through TraceContour. AppendOutline finds the record through the loca table and
 * hands it to AppendSimple, or to AppendComposite, which calls back into AppendOutline for each
 * component with a combined transform. One Expansion is passed by reference through that
 * recursion, so its lists and component count span the whole glyph. A false result abandons the
 * glyph, while true lets the remaining components go on.
 */
namespace Engine.Media;

public sealed partial class TrueTypeFont
{
    /// <summary>
    /// Depth counts from 0 for the requested glyph, so depths 0 to 8 are expanded and the path
    /// needs nine slots.
    /// </summary>
    private const int MaxCompositeDepth = 8;

    // What one glyph may expand to through its components: the format numbers a glyph's points and contours, and
    // a composite's parts, with 16 bits.
    private const int MaxGlyphPoints = ushort.MaxValue;
    private const int MaxGlyphContours = ushort.MaxValue;
    private const int MaxGlyphComponents = ushort.MaxValue;

    /// <summary>Rasterises a glyph at a pixel size; empty glyphs (space) give <see cref="GlyphBitmap.Empty"/>.</summary>
    public GlyphBitmap Rasterize(int glyph, float pixelSize)
    {
        if (pixelSize <= 0 || pixelSize > 2048)
            return GlyphBitmap.Empty;
        var points = new List<OutlinePoint>();
        var ends = new List<int>();
        try
        {
            // A glyph that refers to itself, or expands past the limits, draws as nothing.
            var outline = new Expansion(points, ends, stackalloc int[MaxCompositeDepth + 1]);
            // Starts with the identity transform and no offset, so a simple glyph keeps its own
            // coordinates.
            if (!AppendOutline(glyph, 1, 0, 0, 1, 0, 0, ref outline, 0))
                return GlyphBitmap.Empty;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // A glyph record that runs past its table draws as nothing.
            return GlyphBitmap.Empty;
        }
        if (points.Count == 0)
            return GlyphBitmap.Empty;

        float s = ScaleFor(pixelSize);
        // The box includes off-curve points. A quadratic curve never leaves the hull of its three
        // points, so the box holds the whole outline.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = Math.Min(minX, p.X);
            maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y);
            maxY = Math.Max(maxY, p.Y);
        }
        // Rounds outwards to whole pixels: scaled edges 1.3 and 4.2 give left 1, right 5 and a
        // width of 4.
        int left = (int)MathF.Floor(minX * s);
        int right = (int)MathF.Ceiling(maxX * s);
        int bottom = (int)MathF.Floor(minY * s);
        int top = (int)MathF.Ceiling(maxY * s);
        // An outline with no extent along an axis would otherwise give a bitmap of size 0.
        int w = Math.Max(1, right - left), h = Math.Max(1, top - bottom);

        var raster = new GlyphRasterizer(w, h);
        int start = 0;
        foreach (int end in ends)
        {
            TraceContour(raster, points, start, end, s, left, top);
            // Contour ends are inclusive, so the next contour begins one point later.
            start = end + 1;
        }
        return new GlyphBitmap(w, h, left, top, raster.Resolve());
    }

    private bool TryGetGlyphBox(int glyph, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        if (!TryGetGlyphRange(glyph, out int at, out _))
            return false;
        // The box is read as stored in the glyph header, after the contour count; it is not
        // computed from the points.
        x0 = S16(at + 2);
        y0 = S16(at + 4);
        x1 = S16(at + 6);
        y1 = S16(at + 8);
        return true;
    }

    private bool TryGetGlyphRange(int glyph, out int offset, out int length)
    {
        offset = length = 0;
        // A glyph's length is the gap to the next loca entry, so entry glyph + 1 must be readable
        // too. For glyph 5 with 4-byte entries, the table must reach byte 28.
        if ((uint)glyph >= (uint)GlyphCount || _loca + (glyph + 2) * (_longLoca ? 4 : 2) > _data.Length)
            return false;
        long a, b;
        if (_longLoca)
        {
            a = U32(_loca + glyph * 4);
            b = U32(_loca + glyph * 4 + 4);
        }
        else
        {
            // Short entries hold half the byte offset, hence the doubling.
            a = U16(_loca + glyph * 2) * 2L;
            b = U16(_loca + glyph * 2 + 2) * 2L;
        }
        // Equal offsets mark a glyph without an outline, such as a space. Anything under 10 bytes
        // cannot hold the contour count and box.
        if (b <= a || b > _glyfLength || b - a < 10 || _glyf + b > _data.Length)
            return false;
        offset = _glyf + (int)a;
        length = (int)(b - a);
        return true;
    }

    /// <summary>The outline being built: its points and contour ends, and the glyphs of the composite chain.</summary>
    private ref struct Expansion
    {
        public readonly List<OutlinePoint> Points;
        public readonly List<int> Ends;
        /// <summary>
        /// Slots below the current depth hold the composite glyphs being expanded, outermost first.
        /// </summary>
        public readonly Span<int> Path;
        /// <summary>
        /// Counts components over the whole expansion, not per composite.
        /// </summary>
        public int Components;

        public Expansion(List<OutlinePoint> points, List<int> ends, Span<int> path)
        {
            Points = points;
            Ends = ends;
            Path = path;
        }
    }

    /// <summary>
    /// Appends the glyph's points (font units, transformed) and contour end indices; false when the glyph refers to
    /// itself (directly or through its parts) or expands past the limits.
    /// </summary>
    private bool AppendOutline(int glyph, float a, float b, float c, float d, float dx, float dy, ref Expansion outline,
        int depth)
    {
        // A glyph without a record, or nested too deeply, adds no points but still answers true,
        // so its siblings are drawn.
        if (depth > MaxCompositeDepth || !TryGetGlyphRange(glyph, out int at, out int length))
            return true;
        int limit = at + length;
        int contours = S16(at);
        // A negative contour count marks a composite.
        if (contours >= 0)
            return AppendSimple(at, limit, contours, a, b, c, d, dx, dy, outline.Points, outline.Ends);
        // Looks only at the ancestors, so a composite may use the same component twice side by
        // side without being taken for a cycle.
        if (outline.Path[..depth].Contains(glyph))
            return false;
        outline.Path[depth] = glyph;
        return AppendComposite(at + 10, limit, a, b, c, d, dx, dy, ref outline, depth);
    }

    private bool AppendSimple(int at, int limit, int contours, float a, float b, float c, float d, float dx,
        float dy, List<OutlinePoint> points, List<int> ends)
    {
        if (contours == 0)
            return true;
        if (ends.Count + contours > MaxGlyphContours)
            return false;
        int p = at + 10;
        int first = points.Count;
        int pointCount = 0;
        int[] endPts = new int[contours];
        for (int i = 0; i < contours; i++)
        {
            endPts[i] = U16(p + i * 2);
            // Ends must not decrease, because the last one gives the point count: ends 3 and 7
            // mean 8 points.
            if (i > 0 && endPts[i] < endPts[i - 1])
                return true;
        }
        pointCount = endPts[^1] + 1;
        if (points.Count + pointCount > MaxGlyphPoints)
            return false;
        p += contours * 2;
        p += 2 + U16(p); // skip instructions
        if (p > limit)
            return true;

        byte[] flags = new byte[pointCount];
        for (int i = 0; i < pointCount;)
        {
            if (p >= limit)
                return true;
            byte f = _data[p++];
            flags[i++] = f;
            // Value 8 means the next byte tells how many more points share this flag: a count of 3
            // covers four points. The loop stops at pointCount so that an excessive count cannot
            // overrun the array.
            if ((f & 8) != 0)
            {
                int repeat = _data[p++];
                while (repeat-- > 0 && i < pointCount)
                    flags[i++] = f;
            }
        }
        // The format stores all x values before the y values, so x is kept here until its y is
        // known.
        int[] xs = new int[pointCount];
        int v = 0;
        for (int i = 0; i < pointCount; i++)
        {
            byte f = flags[i];
            // Coordinates are differences from the previous point, summed in v. With 2 set, one
            // unsigned byte follows and 16 gives its sign (set is plus). Without 2, a set 16 means
            // no change and no data, and a clear 16 means a signed 16-bit difference.
            if ((f & 2) != 0)
                v += (f & 16) != 0 ? _data[p++] : -_data[p++];
            else if ((f & 16) == 0)
            {
                v += S16(p);
                p += 2;
            }
            xs[i] = v;
        }
        v = 0;
        for (int i = 0; i < pointCount; i++)
        {
            byte f = flags[i];
            // Same scheme as for x, with 4 for the one-byte form and 32 for sign or no change.
            if ((f & 4) != 0)
                v += (f & 32) != 0 ? _data[p++] : -_data[p++];
            else if ((f & 32) == 0)
            {
                v += S16(p);
                p += 2;
            }
            if (p > limit)
                return true;
            points.Add(new OutlinePoint(a * xs[i] + c * v + dx, b * xs[i] + d * v + dy, (flags[i] & 1) != 0));
        }
        foreach (int e in endPts)
            ends.Add(first + e);
        return true;
    }

    private bool AppendComposite(int p, int limit, float a, float b, float c, float d, float dx, float dy,
        ref Expansion outline, int depth)
    {
        const int ArgsAreWords = 1, ArgsAreXY = 2, HaveScale = 8, MoreComponents = 0x20, HaveXYScale = 0x40,
            HaveTwoByTwo = 0x80;
        int flags;
        do
        {
            if (p + 4 > limit)
                return true;
            // The depth limit alone would not bound the work: ten components at each of eight
            // levels would already make 100 million.
            if (++outline.Components > MaxGlyphComponents)
                return false;
            flags = U16(p);
            int component = U16(p + 2);
            p += 4;
            float e, f;
            if ((flags & ArgsAreWords) != 0)
            {
                e = S16(p);
                f = S16(p + 2);
                p += 4;
            }
            else
            {
                // Byte offsets are signed, so 0xFF moves the component by -1.
                e = (sbyte)_data[p];
                f = (sbyte)_data[p + 1];
                p += 2;
            }
            // Point-matched placement is rare in practice; such components are placed at the origin.
            if ((flags & ArgsAreXY) == 0)
                e = f = 0;
            // Identity unless a flag supplies a scale. At most one of the three forms is read, and
            // p must advance by exactly its size to reach the next component.
            float m0 = 1, m1 = 0, m2 = 0, m3 = 1;
            if ((flags & HaveScale) != 0)
            {
                m0 = m3 = F2Dot14(p);
                p += 2;
            }
            else if ((flags & HaveXYScale) != 0)
            {
                m0 = F2Dot14(p);
                m3 = F2Dot14(p + 2);
                p += 4;
            }
            else if ((flags & HaveTwoByTwo) != 0)
            {
                m0 = F2Dot14(p);
                m1 = F2Dot14(p + 2);
                m2 = F2Dot14(p + 4);
                m3 = F2Dot14(p + 6);
                p += 8;
            }
            // Compose: parent(child(x)) where child maps (x, y) to (m0 x + m2 y + e, m1 x + m3 y + f).
            float na = a * m0 + c * m1, nb = b * m0 + d * m1;
            float nc = a * m2 + c * m3, nd = b * m2 + d * m3;
            // The parent's matrix applies to the child's offset, but the child's own scale does
            // not: under a parent scale of 2 and dx of 10, an offset e of 5 gives 2 * 5 + 10 = 20.
            float ndx = a * e + c * f + dx, ndy = b * e + d * f + dy;
            if (!AppendOutline(component, na, nb, nc, nd, ndx, ndy, ref outline, depth + 1))
                return false;
        } while ((flags & MoreComponents) != 0);
        return true;
    }

    /// <summary>
    /// Signed fixed point with 14 fraction bits: 0x4000 is 1, 0x6000 is 1.5, and the range runs
    /// from -2 to just under 2.
    /// </summary>
    private float F2Dot14(int at) => S16(at) / 16384f;

    /// <summary>Walks one closed contour, expanding implied on-curve points between two off-curve points.</summary>
    private static void TraceContour(GlyphRasterizer raster, List<OutlinePoint> pts, int start, int end, float s,
        int left, int top)
    {
        int n = end - start + 1;
        if (n < 2)
            return;
        // Start from an on-curve point; with none, from the midpoint of the first two.
        int firstOn = -1;
        for (int i = 0; i < n; i++)
            if (pts[start + i].OnCurve)
            {
                firstOn = i;
                break;
            }

        float ToX(float x) => x * s - left;
        // Font y grows upwards and bitmap rows grow downwards, so the top edge lands on row 0.
        float ToY(float y) => top - y * s;

        float sx, sy;
        int offset;
        if (firstOn >= 0)
        {
            sx = ToX(pts[start + firstOn].X);
            sy = ToY(pts[start + firstOn].Y);
            offset = firstOn;
        }
        else
        {
            var p0 = pts[start];
            var p1 = pts[start + 1];
            sx = ToX((p0.X + p1.X) / 2);
            sy = ToY((p0.Y + p1.Y) / 2);
            // The walk below then begins at point 1 and ends on point 0, which is left as the
            // pending control point.
            offset = 0;
        }

        float cx = sx, cy = sy;
        bool haveControl = false;
        float qx = 0, qy = 0;
        // Running k up to n comes back to the starting point, which closes a contour that has an
        // on-curve start.
        for (int k = 1; k <= n; k++)
        {
            var p = pts[start + (offset + k) % n];
            float px = ToX(p.X), py = ToY(p.Y);
            if (p.OnCurve)
            {
                if (haveControl)
                    raster.Quadratic(cx, cy, qx, qy, px, py);
                else
                    raster.Line(cx, cy, px, py);
                cx = px;
                cy = py;
                haveControl = false;
            }
            else
            {
                // An off-curve point only becomes the pending control (qx, qy); its curve is drawn
                // once the next point fixes where it ends.
                if (haveControl)
                {
                    float mx = (qx + px) / 2, my = (qy + py) / 2;
                    raster.Quadratic(cx, cy, qx, qy, mx, my);
                    cx = mx;
                    cy = my;
                }
                qx = px;
                qy = py;
                haveControl = true;
            }
        }
        // Reached with a pending control when the contour has no on-curve point; the last curve
        // returns to the starting midpoint.
        if (haveControl)
            raster.Quadratic(cx, cy, qx, qy, sx, sy);
        else if (cx != sx || cy != sy)
            raster.Line(cx, cy, sx, sy);
    }

    /// <summary>
    /// Coordinates are in font units with component transforms applied; scaling to pixels waits
    /// until TraceContour.
    /// </summary>
    private readonly record struct OutlinePoint(float X, float Y, bool OnCurve);
}
