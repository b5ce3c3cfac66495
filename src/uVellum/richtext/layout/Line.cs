using System.Globalization;
using Engine;

namespace QON;

/// <summary>One laid-out line: the x reached at its end, its height, and its glyph bounds in pixels.</summary>
public class Line
{
    private Vector2 size;
    private float _minY;
    private float _maxY;
    private float _top;

    // Lines of finished layout passes, reused by the next pass (capped).
    private const int MaxIdle = 4096;
    private static readonly Stack<Line> s_idle = new();

    public Line(Vector2 size) => this.size = size;

    /// <summary>A line of the given size with no glyph bounds, idle or new.</summary>
    internal static Line Take(Vector2 size)
    {
        if (!s_idle.TryPop(out Line line))
            return new Line(size);
        line.size = size;
        line._minY = 0;
        line._maxY = 0;
        line._top = 0;
        return line;
    }

    /// <summary>Empties <paramref name="lines"/>, keeping its lines for later passes.</summary>
    internal static void FreeAll(List<Line> lines)
    {
        foreach (Line l in lines)
            if (s_idle.Count < MaxIdle)
                s_idle.Push(l);
        lines.Clear();
    }

    public float x { get => size.x; set => size.x = value; }

    public float y { get => size.y; set => size.y = value; }

    public Vector2 s => size;

    public float minY { get => _minY; set => _minY = value; }

    public float maxY { get => _maxY; set => _maxY = value; }

    public float fontHeight => _maxY - _minY;

    /// <summary>
    /// The sum of the heights of the lines above this one, as of the last <see cref="UpdateTops"/> over its list
    /// (the layout pass ends with one and the placement pass starts with one).
    /// </summary>
    public float top => _top;

    /// <summary>Stores every line's <see cref="top"/> in one pass over <paramref name="lines"/>.</summary>
    public static void UpdateTops(List<Line> lines)
    {
        float y = 0;
        foreach (Line l in lines)
        {
            l._top = y;
            y += l.size.y;
        }
    }

    public void Clear() => size = new Vector2(0, 0);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "w:{0} h:{1} minY:{2} maxY:{3} fh:{4}", size.x, size.y, _minY, _maxY, fontHeight);
}
