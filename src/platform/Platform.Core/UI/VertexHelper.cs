using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Builds a graphic's mesh: vertices and triangles (three indices each, counter-clockwise or not: UI meshes are
/// drawn without culling). A graphic fills one during its rebuild, mesh modifiers rewrite it, then its content
/// goes to the graphic's canvas renderer. The triangle stream form lists three vertices per triangle.
/// Reuse one helper: <see cref="Clear"/> keeps the storage.
/// </summary>
public class VertexHelper : IDisposable
{
    private List<UIVertex> _vertices = new();
    private List<int> _indices = new();

    public VertexHelper() { }

    /// <summary>A helper filled from a mesh.</summary>
    public VertexHelper(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        _vertices.AddRange(mesh.VertexList);
        _indices.AddRange(mesh.IndexList);
    }

    public int CurrentVertCount => _vertices.Count;

    public int CurrentIndexCount => _indices.Count;

    /// <summary>The vertices as they stand (for fast readers in this engine; do not keep across a rebuild).</summary>
    internal List<UIVertex> Vertices => _vertices;

    internal List<int> Indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    /// <summary>Reads vertex <paramref name="i"/> into <paramref name="vertex"/>.</summary>
    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = _vertices[i];

    public void SetUIVertex(UIVertex vertex, int i) => _vertices[i] = vertex;

    /// <summary>Entry <paramref name="i"/> of the triangle list (a vertex index).</summary>
    public int GetIndex(int i) => _indices[i];

    public void AddVert(UIVertex v) => _vertices.Add(v);

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0)
        => AddVert(position, color, uv0, Vector4.Zero, new Vector3(0f, 0f, -1f), new Vector4(1f, 0f, 0f, -1f));

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0, Vector4 uv1, Vector3 normal, Vector4 tangent)
        => _vertices.Add(new UIVertex { position = position, color = color, uv0 = uv0, uv1 = uv1, normal = normal, tangent = tangent });

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0, Vector4 uv1, Vector4 uv2, Vector4 uv3, Vector3 normal, Vector4 tangent)
        => _vertices.Add(new UIVertex { position = position, color = color, uv0 = uv0, uv1 = uv1, uv2 = uv2, uv3 = uv3, normal = normal, tangent = tangent });

    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        _indices.Add(idx0);
        _indices.Add(idx1);
        _indices.Add(idx2);
    }

    /// <summary>Four vertices (in corner order around the quad) and the triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddUIVertexQuad(UIVertex[] verts)
    {
        ArgumentNullException.ThrowIfNull(verts);
        if (verts.Length < 4) throw new ArgumentException("A quad needs four vertices.", nameof(verts));
        int start = _vertices.Count;
        for (int i = 0; i < 4; i++) _vertices.Add(verts[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>
    /// As <see cref="AddUIVertexQuad"/> for each four vertices of <paramref name="quads"/> whose first two differ in x
    /// (a zero-width quad is left out), positions scaled on the way in, written in place (UiDrawBench: text
    /// rebuilds add thousands of quads a frame). With <paramref name="recolour"/> every vertex takes
    /// <paramref name="colour"/>.
    /// </summary>
    internal void AddScaledQuads(ReadOnlySpan<UIVertex> quads, float scale, bool recolour, Color32 colour)
    {
        int most = quads.Length / 4;
        int start = _vertices.Count, at = _indices.Count;
        CollectionsMarshal.SetCount(_vertices, start + most * 4);
        CollectionsMarshal.SetCount(_indices, at + most * 6);
        Span<UIVertex> v = CollectionsMarshal.AsSpan(_vertices);
        Span<int> idx = CollectionsMarshal.AsSpan(_indices);
        int n = start, k = at;
        for (int i = 0; i + 3 < quads.Length; i += 4)
        {
            if (quads[i].position.x == quads[i + 1].position.x) continue;
            // Four struct copies: a block copy's call costs more than the copy of one quad.
            Span<UIVertex> to = v.Slice(n, 4);
            ReadOnlySpan<UIVertex> from = quads.Slice(i, 4);
            to[0] = from[0]; to[1] = from[1]; to[2] = from[2]; to[3] = from[3];
            if (scale != 1f)
            {
                for (int c = 0; c < 4; c++) to[c].position *= scale;
            }
            if (recolour)
            {
                to[0].color = colour; to[1].color = colour; to[2].color = colour; to[3].color = colour;
            }
            idx[k] = n; idx[k + 1] = n + 1; idx[k + 2] = n + 2;
            idx[k + 3] = n + 2; idx[k + 4] = n + 3; idx[k + 5] = n;
            n += 4;
            k += 6;
        }
        CollectionsMarshal.SetCount(_vertices, n);
        CollectionsMarshal.SetCount(_indices, k);
    }

    /// <summary>
    /// A quad of four plain vertices (corners bottom-left, top-left, top-right, bottom-right; normal, tangent and
    /// the other channels as <see cref="AddVert(Vector3, Color32, Vector4)"/> gives them) and its two triangles,
    /// written in place (UiDrawBench: image rebuilds add one per image).
    /// </summary>
    internal void AddQuad(Rect pos, Rect uv, Color32 color)
    {
        int start = _vertices.Count;
        CollectionsMarshal.SetCount(_vertices, start + 4);
        Span<UIVertex> v = CollectionsMarshal.AsSpan(_vertices).Slice(start, 4);
        Plain(ref v[0], new Vector3(pos.XMin, pos.YMin, 0f), new Vector4(uv.XMin, uv.YMin, 0f, 0f), color);
        Plain(ref v[1], new Vector3(pos.XMin, pos.YMax, 0f), new Vector4(uv.XMin, uv.YMax, 0f, 0f), color);
        Plain(ref v[2], new Vector3(pos.XMax, pos.YMax, 0f), new Vector4(uv.XMax, uv.YMax, 0f, 0f), color);
        Plain(ref v[3], new Vector3(pos.XMax, pos.YMin, 0f), new Vector4(uv.XMax, uv.YMin, 0f, 0f), color);
        int at = _indices.Count;
        CollectionsMarshal.SetCount(_indices, at + 6);
        Span<int> idx = CollectionsMarshal.AsSpan(_indices).Slice(at, 6);
        idx[0] = start; idx[1] = start + 1; idx[2] = start + 2;
        idx[3] = start + 2; idx[4] = start + 3; idx[5] = start;
    }

    /// <summary>
    /// Four vertices as <see cref="AddVert(Vector3, Color32, Vector4)"/> gives them, in the order given, written in
    /// place without triangles (RichTextShadowBench: a text run adds several copies of each glyph quad).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddQuadVerts(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector4 uv0, Vector4 uv1, Vector4 uv2, Vector4 uv3,
        Color32 color)
    {
        int start = _vertices.Count;
        CollectionsMarshal.SetCount(_vertices, start + 4);
        Span<UIVertex> v = CollectionsMarshal.AsSpan(_vertices).Slice(start, 4);
        Plain(ref v[0], p0, uv0, color);
        Plain(ref v[1], p1, uv1, color);
        Plain(ref v[2], p2, uv2, color);
        Plain(ref v[3], p3, uv3, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Plain(ref UIVertex v, Vector3 position, Vector4 uv0, Color32 color)
    {
        v.position = position;
        v.normal = new Vector3(0f, 0f, -1f);
        v.tangent = new Vector4(1f, 0f, 0f, -1f);
        v.color = color;
        v.uv0 = uv0;
        v.uv1 = default;
        v.uv2 = default;
        v.uv3 = default;
    }

    /// <summary>
    /// The two triangles (f, f+1, f+2) and (f+2, f+3, f) of each of <paramref name="quads"/> quads, f going from
    /// <paramref name="firstVertex"/> by <paramref name="stride"/>.
    /// </summary>
    public void AddQuadTriangles(int firstVertex, int quads, int stride)
    {
        if (quads <= 0) return;
        int at = _indices.Count;
        CollectionsMarshal.SetCount(_indices, at + quads * 6);
        Span<int> idx = CollectionsMarshal.AsSpan(_indices).Slice(at, quads * 6);
        int f = firstVertex;
        for (int k = 0; k + 5 < idx.Length; k += 6, f += stride)
        {
            idx[k] = f; idx[k + 1] = f + 1; idx[k + 2] = f + 2;
            idx[k + 3] = f + 2; idx[k + 4] = f + 3; idx[k + 5] = f;
        }
    }

    /// <summary>Adds a triangle list (three vertices per triangle); a trailing partial triangle is ignored.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> verts)
    {
        ArgumentNullException.ThrowIfNull(verts);
        int whole = verts.Count - verts.Count % 3;
        int start = _vertices.Count;
        for (int i = 0; i < whole; i++)
        {
            _vertices.Add(verts[i]);
            _indices.Add(start + i);
        }
    }

    /// <summary>Appends vertices and indices as given (indices count from the first vertex of this helper).</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> indices)
    {
        ArgumentNullException.ThrowIfNull(verts);
        ArgumentNullException.ThrowIfNull(indices);
        _vertices.AddRange(verts);
        _indices.AddRange(indices);
    }

    /// <summary>Fills <paramref name="stream"/> (cleared first) with three vertices per triangle.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        if (stream.Capacity < _indices.Count) stream.Capacity = _indices.Count;
        for (int i = 0; i < _indices.Count; i++) stream.Add(_vertices[_indices[i]]);
    }

    /// <summary>Copies the vertices and triangles into <paramref name="mesh"/> (its old content is replaced).</summary>
    public void FillMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.SetFrom(_vertices, _indices);
    }

    /// <summary>
    /// <see cref="FillMesh"/> and <see cref="Clear"/> in one, without the copy: the mesh takes this helper's storage
    /// and gives its own back.
    /// </summary>
    public void MoveInto(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Swap(ref _vertices, ref _indices);
        Clear();
    }

    /// <summary>
    /// Hands the content to <paramref name="renderer"/> as <see cref="FillMesh"/> and
    /// <see cref="CanvasRenderer.SetMesh"/> would, leaving this helper empty.
    /// </summary>
    internal void MoveInto(CanvasRenderer renderer)
    {
        renderer.Take(ref _vertices, ref _indices);
        Clear();
    }

    /// <summary>Trades storage with the caller's lists, content and all.</summary>
    internal void Swap(ref List<UIVertex> vertices, ref List<int> indices)
    {
        (_vertices, vertices) = (vertices, _vertices);
        (_indices, indices) = (indices, _indices);
    }

    public void Dispose() => Clear();
}
