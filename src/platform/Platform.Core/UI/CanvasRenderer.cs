using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Holds what a UI graphic draws: a copy of its mesh (local space), its materials and texture, an alpha and a
/// colour that multiply the vertex colours, culling and an optional clip rectangle (canvas space). The canvas
/// draw pass reads it; <see cref="SetMesh"/> copies, so one worker mesh can be reused by every graphic.
/// </summary>
public class CanvasRenderer : Component
{
    private List<UIVertex> _vertices = new();
    private List<int> _indices = new();
    private Material?[] _materials = new Material?[1];
    private int _materialCount;
    // Slot 0 beside the array, so the draw pass reads this object only (UiDrawBench).
    private Material? _material0;
    private float _alpha = 1f;
    private Color _color = Color.White;
    private Texture? _texture;
    private Rect _clipRect;
    private bool _hasClip;

    /// <summary>Skipped by the draw pass while true (a clipped-away or hidden graphic).</summary>
    public bool Cull { get; set; }

    /// <summary>Skip drawing while the alpha (own and of canvas groups) is 0.</summary>
    public bool CullTransparentMesh { get; set; }

    /// <summary>Draw order of the last frame among all UI drawn (0 first), -1 when not drawn.</summary>
    public int AbsoluteDepth { get; internal set; } = -1;

    public int VertexCount => _vertices.Count;

    /// <summary>The canvas alpha of the last frame: own alpha times the canvas groups above (set by the draw pass).</summary>
    public float InheritedAlpha { get; internal set; } = 1f;

    internal List<UIVertex> Vertices => _vertices;

    internal List<int> Indices => _indices;

    /// <summary>Changes with every change of the mesh, so a graphic can tell that the mesh it handed in still stands.</summary>
    internal uint MeshStamp { get; private set; }

    /// <summary>Gives every vertex <paramref name="colour"/>, the mesh otherwise as it stands.</summary>
    internal void Recolour(Color32 colour)
    {
        Span<UIVertex> v = CollectionsMarshal.AsSpan(_vertices);
        for (int i = 0; i < v.Length; i++) v[i].color = colour;
    }

    /// <summary>Copies the mesh (positions in the graphic's local space).</summary>
    public void SetMesh(Mesh mesh)
    {
        MeshStamp++;
        _vertices.Clear();
        _indices.Clear();
        if (mesh is null) return;
        _vertices.AddRange(mesh.VertexList);
        _indices.AddRange(mesh.IndexList);
    }

    /// <summary>
    /// As <see cref="SetMesh"/>, leaving <paramref name="mesh"/> empty: storage not much larger than the content is
    /// traded instead of copied.
    /// </summary>
    public void TakeMesh(Mesh mesh)
    {
        if (mesh is null)
        {
            MeshStamp++;
            _vertices.Clear();
            _indices.Clear();
            return;
        }
        mesh.MoveInto(this);
    }

    /// <summary>
    /// As <see cref="SetMesh"/> from lists the caller gives up: lists not much larger than their content are traded
    /// for this renderer's (no copy; the caller gets the old ones back, to clear), others are copied, so no renderer
    /// keeps storage far beyond its mesh. Indices outside the vertices are an error and change nothing; a mesh's
    /// own lists, checked as they went in, pass <paramref name="checkedIndices"/>.
    /// </summary>
    internal void Take(ref List<UIVertex> vertices, ref List<int> indices, bool checkedIndices = false)
    {
        if (!checkedIndices) Mesh.CheckIndices(vertices, indices);
        MeshStamp++;
        if (vertices.Capacity <= 2 * vertices.Count + 16 && indices.Capacity <= 2 * indices.Count + 24)
        {
            (_vertices, vertices) = (vertices, _vertices);
            (_indices, indices) = (indices, _indices);
            return;
        }
        CopyInto(_vertices, vertices);
        CopyInto(_indices, indices);
    }

    private static void CopyInto<T>(List<T> into, List<T> from)
    {
        CollectionsMarshal.SetCount(into, from.Count);
        ReadOnlySpan<T> src = CollectionsMarshal.AsSpan(from);
        Span<T> dst = CollectionsMarshal.AsSpan(into);
        if (src.Length > 16)
        {
            src.CopyTo(dst);
            return;
        }
        // A small mesh (an image's quad) element by element: a block copy's call costs more than the copy.
        dst = dst.Slice(0, src.Length);
        for (int i = 0; i < dst.Length; i++) dst[i] = src[i];
    }

    /// <summary>
    /// Trades the mesh storage with <paramref name="builder"/> when both are empty and the builder's is not much
    /// larger (nothing otherwise, so no renderer is left holding far more than it had): the next rebuild into the
    /// builder then writes the memory this renderer's last draw read, likely still cached.
    /// </summary>
    public void TradeEmptyStorage(VertexHelper builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        List<UIVertex> v = builder.Vertices;
        List<int> i = builder.Indices;
        if (_vertices.Count != 0 || _indices.Count != 0 || v.Count != 0 || i.Count != 0) return;
        if (v.Capacity > 2 * _vertices.Capacity + 16 || i.Capacity > 2 * _indices.Capacity + 24) return;
        MeshStamp++;
        builder.Swap(ref _vertices, ref _indices);
    }

    /// <summary>Drops mesh, materials and texture.</summary>
    public void Clear()
    {
        MeshStamp++;
        _vertices.Clear();
        _indices.Clear();
        Array.Clear(_materials);
        _material0 = null;
        _materialCount = 0;
        _texture = null;
    }

    public float GetAlpha() => _alpha;

    public void SetAlpha(float alpha) => _alpha = alpha;

    public Color GetColor() => _color;

    public void SetColor(Color color) => _color = color;

    public int MaterialCount
    {
        get => _materialCount;
        set
        {
            _materialCount = Math.Max(0, value);
            if (_materials.Length < _materialCount) Array.Resize(ref _materials, _materialCount);
        }
    }

    public void SetMaterial(Material? material, int index)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        if (index >= _materialCount) MaterialCount = index + 1;
        _materials[index] = material;
        if (index == 0) _material0 = material;
    }

    /// <summary>Sets material 0 and the texture.</summary>
    public void SetMaterial(Material? material, Texture? texture)
    {
        MaterialCount = Math.Max(1, _materialCount);
        _materials[0] = material;
        _material0 = material;
        _texture = texture;
    }

    public Material? GetMaterial(int index = 0)
        => (uint)index >= (uint)_materialCount ? null : index == 0 ? _material0 : _materials[index];

    public void SetTexture(Texture? texture) => _texture = texture;

    public Texture? GetTexture() => _texture;

    /// <summary>Limits this renderer's drawing to a rectangle in canvas (root) space.</summary>
    public void EnableRectClipping(Rect rect)
    {
        _clipRect = rect;
        _hasClip = true;
    }

    public void DisableRectClipping() => _hasClip = false;

    public bool HasRectClipping => _hasClip;

    public Rect ClipRect => _clipRect;
}
