namespace Engine;

/// <summary>
/// A triangle mesh of UI vertices (positions, normals, tangents, colours, uv0 to uv3) and indices, three per
/// triangle. UI graphics fill the shared <see cref="Graphic.WorkerMesh"/> and hand it to their canvas renderer,
/// which copies it.
/// </summary>
public class Mesh : EngineObject
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public Mesh()
    {
        Name = "Mesh";
    }

    public int VertexCount => _vertices.Count;

    public int IndexCount => _indices.Count;

    internal List<UIVertex> VertexList => _vertices;

    internal List<int> IndexList => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    /// <summary>Copies the vertices into <paramref name="into"/> (cleared first).</summary>
    public void GetVertices(List<UIVertex> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(_vertices);
    }

    /// <summary>Copies the indices into <paramref name="into"/> (cleared first).</summary>
    public void GetIndices(List<int> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(_indices);
    }

    /// <summary>Replaces the content; indices outside the vertex list are an error.</summary>
    public void SetFrom(List<UIVertex> vertices, List<int> indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        for (int i = 0; i < indices.Count; i++)
            if ((uint)indices[i] >= (uint)vertices.Count)
                throw new ArgumentException($"Index {indices[i]} lies outside the {vertices.Count} vertices.", nameof(indices));
        if (!ReferenceEquals(vertices, _vertices))
        {
            _vertices.Clear();
            _vertices.AddRange(vertices);
        }
        if (!ReferenceEquals(indices, _indices))
        {
            _indices.Clear();
            _indices.AddRange(indices);
        }
    }
}
