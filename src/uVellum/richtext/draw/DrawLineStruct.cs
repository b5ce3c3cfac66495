using Engine;

namespace QON;

/// <summary>Empty base of the geometry records of draw objects.</summary>
public class DrawStruct { }

/// <summary>Lines (underlines, strike-outs) drawn up to a length that grows over time.</summary>
public class DrawLineStruct : DrawStruct
{
    public struct Line
    {
        /// <summary>Top-left corner.</summary>
        public Vector2 leftPos;
        public float width;
        public float height;
        public Vector2 uv;
        public Color color;

        /// <summary>Length units per second.</summary>
        public int dynSpeed;
        public TextNode node;

        /// <summary>Adds the first <paramref name="remaining"/> units of the line; answers the length it used.</summary>
        public float Render(float remaining, VertexHelper vh)
        {
            if (color.a <= 0.01f)
                return 0;
            int start = vh.CurrentIndexCount;
            Tools.AddLine(vh, leftPos, uv, Math.Min(remaining, width), height, color);
            if (node != null)
                Effect.Apply(vh, start, node);
            return width;
        }
    }

    public readonly List<Line> lines = new();

    /// <summary>Adds the lines in order until <paramref name="width"/> units are used.</summary>
    public void Render(float width, VertexHelper vh)
    {
        float remaining = width;
        foreach (Line l in lines)
        {
            if (remaining <= 0)
                break;
            remaining -= l.Render(remaining, vh);
        }
    }
}
