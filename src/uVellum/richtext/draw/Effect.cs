using Engine;

namespace QON;

/// <summary>Shadow and outline of the vertices a helper holds past a start index, drawn underneath them.</summary>
public static class Effect
{
    /// <summary>
    /// For each vertex in [<paramref name="start"/>, <paramref name="end"/>): appends an unchanged copy, then moves
    /// the one in place by (x, y) and tints it with <paramref name="color"/> (alpha times the vertex's own alpha).
    /// The shifted copies stay in the earlier places, so they draw first.
    /// </summary>
    public static void ApplyShadowZeroAlloc(List<UIVertex> vertices, Color32 color, int start, int end, float x, float y)
    {
        int needed = vertices.Count + end - start;
        if (vertices.Capacity < needed)
            vertices.Capacity = needed;
        for (int i = start; i < end; i++)
        {
            UIVertex vt = vertices[i];
            vertices.Add(vt);
            Vector3 p = vt.position;
            vt.position = new Vector3(p.x + x, p.y + y, p.z);
            Color32 c = color;
            c.a = (byte)(c.a * vt.color.a / 255);
            vt.color = c;
            vertices[i] = vt;
        }
    }

    /// <summary>The same as <see cref="ApplyShadowZeroAlloc"/>.</summary>
    public static void ApplyShadow(List<UIVertex> vertices, Color32 color, int start, int end, float x, float y) =>
        ApplyShadowZeroAlloc(vertices, color, start, end, x, y);

    /// <summary>
    /// One shifted, tinted copy of the triangles from index <paramref name="start"/>, drawn underneath them; a
    /// transparent colour adds nothing. Only those triangles and their vertices are touched (they must use the
    /// vertices past every earlier triangle's, as a run's own quads do), so a text of many runs costs time linear in
    /// its vertices.
    /// </summary>
    public static void Shadow(VertexHelper vh, int start, Color color, Vector2 distance)
    {
        Color32 c = color;
        int end = vh.CurrentIndexCount;
        if (c.a == 0 || start < 0 || start >= end)
            return;
        Pass(vh, start, end, FirstVertex(vh, start, end), c, distance.x, distance.y);
    }

    /// <summary>
    /// Four shifted copies (±x, ±y) of the triangles from index <paramref name="start"/>, each pass over the copies
    /// the one before appended; a transparent colour adds nothing. Touches only those triangles, as
    /// <see cref="Shadow"/>.
    /// </summary>
    public static void Outline(VertexHelper vh, int start, Color color, Vector2 distance)
    {
        Color32 c = color;
        int end = vh.CurrentIndexCount;
        if (c.a == 0 || start < 0 || start >= end)
            return;
        float x = distance.x, y = distance.y;
        int first = FirstVertex(vh, start, end);
        first = Pass(vh, start, end, first, c, x, y);
        (start, end) = (end, vh.CurrentIndexCount);
        first = Pass(vh, start, end, first, c, x, -y);
        (start, end) = (end, vh.CurrentIndexCount);
        first = Pass(vh, start, end, first, c, -x, y);
        (start, end) = (end, vh.CurrentIndexCount);
        Pass(vh, start, end, first, c, -x, -y);
    }

    private static int FirstVertex(VertexHelper vh, int start, int end)
    {
        int first = int.MaxValue;
        for (int i = start; i < end; i++)
            first = Math.Min(first, vh.GetIndex(i));
        return first;
    }

    /// <summary>
    /// Appends unchanged copies of the vertices from <paramref name="first"/> on with the triangles
    /// [<paramref name="start"/>, <paramref name="end"/>) re-pointed at them, then shifts and tints the vertices in
    /// place: the triangles in place draw the shadow, the appended ones the unchanged copy on top. Answers the first
    /// copy.
    /// </summary>
    private static int Pass(VertexHelper vh, int start, int end, int first, Color32 color, float x, float y)
    {
        int last = vh.CurrentVertCount;
        int shift = last - first;
        UIVertex v = default;
        for (int i = first; i < last; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            vh.AddVert(v);
            Vector3 p = v.position;
            v.position = new Vector3(p.x + x, p.y + y, p.z);
            Color32 c = color;
            c.a = (byte)(c.a * v.color.a / 255);
            v.color = c;
            vh.SetUIVertex(v, i);
        }
        for (int i = start; i + 2 < end; i += 3)
            vh.AddTriangle(vh.GetIndex(i) + shift, vh.GetIndex(i + 1) + shift, vh.GetIndex(i + 2) + shift);
        return last;
    }

    /// <summary>Applies the run effect of <paramref name="node"/> (none for <see cref="EffectType.Null"/>).</summary>
    public static void Apply(VertexHelper vh, int start, TextNode node)
    {
        switch (node.effectType)
        {
            case EffectType.Shadow: Shadow(vh, start, node.effectColor, node.effectDistance); break;
            case EffectType.Outline: Outline(vh, start, node.effectColor, node.effectDistance); break;
        }
    }
}
