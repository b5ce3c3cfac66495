using System.Runtime.InteropServices;
using Engine;

namespace Platform.Headless;

/// <summary>
/// A recorded UI mesh draw: its own vertices (screen pixels) and indices, and the draw state. The
/// renderer reuses these objects from frame to frame: read them before the next frame ends.
/// </summary>
public sealed class MeshBatch
{
    private List<UIVertex> _vertices = new();
    private List<int> _indices = new();

    public int VertexCount => _vertices.Count;

    public int IndexCount => _indices.Count;

    public ReadOnlySpan<UIVertex> Vertices => CollectionsMarshal.AsSpan(_vertices);

    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(_indices);

    public MeshDrawState State { get; private set; }

    public int TriangleCount => IndexCount / 3;

    /// <summary>Copies the mesh and answers the bounds of its vertex positions.</summary>
    internal Rect Set(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, in MeshDrawState state)
    {
        CollectionsMarshal.SetCount(_vertices, vertices.Length);
        CollectionsMarshal.SetCount(_indices, indices.Length);
        vertices.CopyTo(CollectionsMarshal.AsSpan(_vertices));
        indices.CopyTo(CollectionsMarshal.AsSpan(_indices));
        State = state;
        return Bounds(vertices);
    }

    /// <summary>Trades the caller's empty lists for this batch's, emptied, for the caller to fill.</summary>
    internal void Lend(ref List<UIVertex> vertices, ref List<int> indices)
    {
        (_vertices, vertices) = (vertices, _vertices);
        (_indices, indices) = (indices, _indices);
        vertices.Clear();
        indices.Clear();
    }

    /// <summary>As <see cref="Set"/> from lists the caller gives up, without a copy: the caller gets this batch's back.</summary>
    internal void Take(ref List<UIVertex> vertices, ref List<int> indices, in MeshDrawState state)
    {
        (_vertices, vertices) = (vertices, _vertices);
        (_indices, indices) = (indices, _indices);
        State = state;
    }

    private static Rect Bounds(ReadOnlySpan<UIVertex> vertices)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 p = vertices[i].position;
            x0 = MathF.Min(x0, p.x); x1 = MathF.Max(x1, p.x);
            y0 = MathF.Min(y0, p.y); y1 = MathF.Max(y1, p.y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }
}
