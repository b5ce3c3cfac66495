using Engine;

namespace Kp
{
    public partial class TextEx
    {
        /// <summary>The glyph quads with width, numbered in order, and the lines they form.</summary>
        public class Verts
        {
            public int count;
            public UIVertex[] verts;
            public readonly List<LineInfo> lineInfos = new();
            private static readonly UIVertex[] Temps = new UIVertex[4];

            /// <summary>Keeps the quads with width; a glyph starts a line when it lies below the line's first glyph.</summary>
            public void Set(IList<UIVertex> list)
            {
                if (verts == null || verts.Length < list.Count) verts = new UIVertex[list.Count];
                count = 0;
                for (int q = 0; q + 3 < list.Count; q += 4)
                {
                    for (int k = 0; k < 4; k++) Temps[k] = list[q + k];
                    if (Temps[0].position.x == Temps[2].position.x) continue;
                    for (int k = 0; k < 4; k++) verts[count + k] = Temps[k];
                    count += 4;
                }
                lineInfos.Clear();
                if (count == 0) return;
                lineInfos.Add(new LineInfo { startCharIdx = 0, count = 1 });
                int glyphs = count / 4;
                if (glyphs < 2) return;
                float reference = Bottom(0);
                for (int k = 1; k < glyphs; k++)
                {
                    float top = Top(k), bottom = Bottom(k);
                    if (top - reference <= 5f && reference - bottom >= 5f)
                    {
                        lineInfos.Add(new LineInfo { startCharIdx = k, count = 1 });
                        reference = bottom;
                    }
                    else
                    {
                        var last = lineInfos[^1];
                        last.count++;
                        lineInfos[^1] = last;
                    }
                }
            }

            // The quad's corners in whatever order the generator wrote them: top is the highest y, bottom the lowest.
            private float Top(int glyph) => MathF.Max(MathF.Max(verts[glyph * 4].position.y, verts[glyph * 4 + 1].position.y),
                MathF.Max(verts[glyph * 4 + 2].position.y, verts[glyph * 4 + 3].position.y));

            private float Bottom(int glyph) => MathF.Min(MathF.Min(verts[glyph * 4].position.y, verts[glyph * 4 + 1].position.y),
                MathF.Min(verts[glyph * 4 + 2].position.y, verts[glyph * 4 + 3].position.y));
        }

        public struct LineInfo
        {
            public int startCharIdx;
            public int count;
        }
    }
}
