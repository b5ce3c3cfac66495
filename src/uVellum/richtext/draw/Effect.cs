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

    /// <summary>One shifted copy of the triangles from index <paramref name="start"/>; a transparent colour adds nothing.</summary>
    public static void Shadow(VertexHelper vh, int start, Color color, Vector2 distance)
    {
        Color32 c = color;
        if (c.a == 0)
            return;
        List<UIVertex> list = ListPool<UIVertex>.Get();
        vh.GetUIVertexStream(list);
        ApplyShadowZeroAlloc(list, c, start, list.Count, distance.x, distance.y);
        vh.Clear();
        vh.AddUIVertexTriangleStream(list);
        ListPool<UIVertex>.Release(list);
    }

    /// <summary>Four shifted copies (±x, ±y) of the triangles from index <paramref name="start"/>; a transparent colour adds nothing.</summary>
    public static void Outline(VertexHelper vh, int start, Color color, Vector2 distance)
    {
        Color32 c = color;
        if (c.a == 0)
            return;
        List<UIVertex> list = ListPool<UIVertex>.Get();
        vh.GetUIVertexStream(list);
        float x = distance.x, y = distance.y;
        int end = list.Count;
        ApplyShadowZeroAlloc(list, c, start, end, x, y);
        int next = end;
        end = list.Count;
        ApplyShadowZeroAlloc(list, c, next, end, x, -y);
        next = end;
        end = list.Count;
        ApplyShadowZeroAlloc(list, c, next, end, -x, y);
        next = end;
        end = list.Count;
        ApplyShadowZeroAlloc(list, c, next, end, -x, -y);
        vh.Clear();
        vh.AddUIVertexTriangleStream(list);
        ListPool<UIVertex>.Release(list);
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
