using Engine;

namespace Platform.Headless;

/// <summary>
/// A recorded UI mesh draw: copies of the vertices (screen pixels) and indices, and the draw state. The
/// renderer reuses these objects from frame to frame: read them before the next frame ends.
/// </summary>
public sealed class MeshBatch
{
    private UIVertex[] _vertices = new UIVertex[16];
    private int[] _indices = new int[24];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public MeshDrawState State { get; private set; }

    public int TriangleCount => IndexCount / 3;

    internal void Set(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, in MeshDrawState state)
    {
        if (_vertices.Length < vertices.Length) _vertices = new UIVertex[Math.Max(vertices.Length, _vertices.Length * 2)];
        if (_indices.Length < indices.Length) _indices = new int[Math.Max(indices.Length, _indices.Length * 2)];
        vertices.CopyTo(_vertices);
        indices.CopyTo(_indices);
        VertexCount = vertices.Length;
        IndexCount = indices.Length;
        State = state;
    }
}
