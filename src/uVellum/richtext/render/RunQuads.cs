using Engine;

namespace QON;

/// <summary>
/// The quads of one text run (glyphs, then static lines) with the run's shadow or outline copies made beside each
/// quad as it is added, so no vertex is read back: the triangles, added at <see cref="End"/>, draw every copy of one
/// pass for the whole run, pass after pass, then the run itself on top, as <see cref="Effect.Shadow"/> and
/// <see cref="Effect.Outline"/> would leave them.
/// </summary>
internal struct RunQuads
{
    private readonly VertexHelper _vh;
    private readonly int _firstVertex;
    private readonly int _passes;
    private readonly Color32 _tint;
    private readonly float _dx;
    private readonly float _dy;
    private int _quads;

    public RunQuads(VertexHelper vh, TextNode node)
    {
        _vh = vh;
        _firstVertex = vh.CurrentVertCount;
        _tint = node.effectColor;
        _dx = node.effectDistance.x;
        _dy = node.effectDistance.y;
        _passes = _tint.a == 0 ? 0 : node.effectType switch
        {
            EffectType.Shadow => 1,
            EffectType.Outline => 4,
            _ => 0,
        };
        _quads = 0;
    }

    /// <summary>Corners top-left, top-right, bottom-right, bottom-left with their texture coordinates.</summary>
    public void Add(Vector3 tl, Vector3 tr, Vector3 br, Vector3 bl, Vector4 uvTl, Vector4 uvTr, Vector4 uvBr, Vector4 uvBl,
        Color32 colour)
    {
        Corners(tl, tr, br, bl, uvTl, uvTr, uvBr, uvBl, colour, 0, 0);
        if (_passes > 0)
        {
            Color32 tint = _tint;
            tint.a = (byte)(_tint.a * colour.a / 255);
            // Outline passes in order: (x, y), (x, -y), (-x, y), (-x, -y); a shadow has the first only.
            Corners(tl, tr, br, bl, uvTl, uvTr, uvBr, uvBl, tint, _dx, _dy);
            if (_passes > 1)
            {
                Corners(tl, tr, br, bl, uvTl, uvTr, uvBr, uvBl, tint, _dx, -_dy);
                Corners(tl, tr, br, bl, uvTl, uvTr, uvBr, uvBl, tint, -_dx, _dy);
                Corners(tl, tr, br, bl, uvTl, uvTr, uvBr, uvBl, tint, -_dx, -_dy);
            }
        }
        _quads++;
    }

    private void Corners(Vector3 tl, Vector3 tr, Vector3 br, Vector3 bl, Vector4 uvTl, Vector4 uvTr, Vector4 uvBr,
        Vector4 uvBl, Color32 colour, float dx, float dy) =>
        _vh.AddQuadVerts(new Vector3(tl.x + dx, tl.y + dy, tl.z), new Vector3(tr.x + dx, tr.y + dy, tr.z),
            new Vector3(br.x + dx, br.y + dy, br.z), new Vector3(bl.x + dx, bl.y + dy, bl.z), uvTl, uvTr, uvBr, uvBl, colour);

    /// <summary>Adds the triangles: each pass's copies of all quads in order, then the quads themselves.</summary>
    public void End()
    {
        int stride = 4 * (1 + _passes);
        for (int pass = 1; pass <= _passes; pass++)
            Triangles(_firstVertex + 4 * pass, stride);
        Triangles(_firstVertex, stride);
    }

    private void Triangles(int first, int stride) => _vh.AddQuadTriangles(first, _quads, stride);
}
