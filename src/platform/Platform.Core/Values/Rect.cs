/*
 * Holds a rectangle as a corner and a size, and derives its edges, centre and tests from those
 * four floats. A negative width or height is allowed: the edge getters sort the two ends, and
 * Contains and Overlaps work through them. Position and Center move the rectangle, while the edge
 * setters, and Min and Max built on them, resize it.
 */
namespace Engine;

/// <summary>An axis-aligned rectangle: x, y is the minimum corner (bottom-left in the engine's y-up convention).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.x, position.y, size.x, size.y) { }

    public static Rect Zero => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// The ends are not swapped, so an xmax below xmin is stored as a negative width.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public Vector2 Position
    {
        readonly get => new(x, y);
        set { x = value.x; y = value.y; }
    }

    public Vector2 Size
    {
        readonly get => new(width, height);
        set { width = value.x; height = value.y; }
    }

    public Vector2 Center
    {
        readonly get => new(x + width / 2f, y + height / 2f);
        // Uses the current size, so set Size first when changing both.
        set { x = value.x - width / 2f; y = value.y - height / 2f; }
    }

    public Vector2 Min
    {
        readonly get => new(XMin, YMin);
        set { XMin = value.x; YMin = value.y; }
    }

    public Vector2 Max
    {
        readonly get => new(XMax, YMax);
        set { XMax = value.x; YMax = value.y; }
    }

    /// <summary>Setting keeps <see cref="XMax"/>.</summary>
    public float XMin
    {
        readonly get => MathF.Min(x, x + width);
        // XMax depends on x and must be read before x changes. With x = 10 and width = -4, setting
        // 2 keeps the edge at 10 and leaves x = 2, width = 8.
        set { float xmax = XMax; x = value; width = xmax - x; }
    }

    /// <summary>Setting keeps <see cref="YMax"/>.</summary>
    public float YMin
    {
        readonly get => MathF.Min(y, y + height);
        set { float ymax = YMax; y = value; height = ymax - y; }
    }

    public float XMax
    {
        readonly get => MathF.Max(x, x + width);
        // Measured from x, so a value below x makes the width negative.
        set => width = value - x;
    }

    public float YMax
    {
        readonly get => MathF.Max(y, y + height);
        set => height = value - y;
    }

    /// <summary>True when the point lies inside, the minimum edges included and the maximum edges excluded.</summary>
    public readonly bool Contains(Vector2 point) => point.x >= XMin && point.x < XMax && point.y >= YMin && point.y < YMax;
    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.x, point.y));

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge, such as 0..10 and 10..20,
    /// do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other)
        => other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>
    /// Compares the stored fields exactly: x 10 with width -4 and x 6 with width 4 span the same
    /// range but are unequal.
    /// </summary>
    public static bool operator ==(Rect a, Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;
    public static bool operator !=(Rect a, Rect b) => !(a == b);

    public readonly bool Equals(Rect other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Rect r && this == r;
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() => FormattableString.Invariant($"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})");
}
