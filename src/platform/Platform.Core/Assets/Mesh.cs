using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>
/// A triangle mesh of UI vertices (positions, normals, tangents, colours, uv0 to uv3) and indices, three per
/// triangle. Code that builds UI meshes fills the shared <see cref="Graphic.WorkerMesh"/> and hands it to a canvas
/// renderer, which copies it.
/// </summary>
public class Mesh : EngineObject
{
    private List<UIVertex> _vertices = new();
    private List<int> _indices = new();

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

    /// <summary>
    /// As <see cref="SetFrom"/>, trading storage instead of copying: the mesh takes the lists and answers its old
    /// ones through the same references, for the caller to clear (UiDrawBench: a rebuild copies its vertices once
    /// less).
    /// </summary>
    internal void Swap(ref List<UIVertex> vertices, ref List<int> indices)
    {
        CheckIndices(vertices, indices);
        (_vertices, vertices) = (vertices, _vertices);
        (_indices, indices) = (indices, _indices);
    }

    /// <summary>Hands the content to a canvas renderer (see <see cref="CanvasRenderer.TakeMesh"/>), leaving this mesh empty.</summary>
    internal void MoveInto(CanvasRenderer renderer)
    {
        renderer.Take(ref _vertices, ref _indices, checkedIndices: true);
        Clear();
    }

    internal static void CheckIndices(List<UIVertex> vertices, List<int> indices)
    {
        ReadOnlySpan<int> idx = CollectionsMarshal.AsSpan(indices);
        uint count = (uint)vertices.Count;
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            // Eight at a time in two 128-bit halves (the wider vectors would keep this out of the precompiled image);
            // the first block with an index out of range is looked at one by one below.
            Vector128<uint> limit = Vector128.Create(count);
            for (; i <= idx.Length - 2 * Vector128<int>.Count; i += 2 * Vector128<int>.Count)
            {
                var low = Vector128.Create(idx.Slice(i, Vector128<int>.Count)).AsUInt32();
                var high = Vector128.Create(idx.Slice(i + Vector128<int>.Count, Vector128<int>.Count)).AsUInt32();
                if (Vector128.GreaterThanOrEqualAny(Vector128.Max(low, high), limit)) break;
            }
        }
        for (; i < idx.Length; i++)
            if ((uint)idx[i] >= count)
                throw new ArgumentException($"Index {idx[i]} lies outside the {vertices.Count} vertices.", nameof(indices));
    }

    /// <summary>Replaces the content; indices outside the vertex list are an error.</summary>
    public void SetFrom(List<UIVertex> vertices, List<int> indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        CheckIndices(vertices, indices);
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
