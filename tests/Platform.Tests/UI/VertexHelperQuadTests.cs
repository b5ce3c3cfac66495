/*
 * Compares the bulk methods of VertexHelper with plain equivalents. AddQuadVerts must leave the
 * same vertices as four AddVert calls, even in storage that held other data, and AddQuadTriangles
 * must append the indices that a simple loop computes.
 */
using Engine;

namespace Platform.Tests.UI;

/// <summary>Quads written in place into a vertex helper: the same vertices and triangles as one by one.</summary>
public sealed class VertexHelperQuadTests
{
    /// <summary>
    /// Corners run top-left, top-right, bottom-right, bottom-left. The last has a depth of 0.5, so
    /// a quad that dropped z would be noticed.
    /// </summary>
    private static readonly Vector3[] Corners = { new(0, 1, 0), new(2, 1, 0), new(2, 0, 0), new(0, 0, 0.5f) };
    private static readonly Vector4[] Uvs = { new(0, 1, 0, 0), new(1, 1, 0, 0), new(1, 0, 0, 0), new(0, 0, 0, 0) };

    [Fact]
    public void Quad_vertices_overwrite_every_channel_of_reused_storage()
    {
        var vh = new VertexHelper();
        // Leftovers in the storage a cleared helper keeps: none of them may show through.
        var junk = new UIVertex { normal = Vector3.One, tangent = Vector4.One, uv1 = Vector4.One, uv2 = Vector4.One, uv3 = Vector4.One };
        // Eight vertices are more than the quad needs, so its four land wholly on used storage.
        for (int i = 0; i < 8; i++) vh.AddVert(junk);
        vh.Clear();
        var colour = new Color32(10, 20, 30, 40);
        vh.AddQuadVerts(Corners[0], Corners[1], Corners[2], Corners[3], Uvs[0], Uvs[1], Uvs[2], Uvs[3], colour);

        var expected = new VertexHelper();
        for (int i = 0; i < 4; i++) expected.AddVert(Corners[i], colour, Uvs[i]);
        Assert.Equal(4, vh.CurrentVertCount);
        // AddQuadVerts writes vertices alone; triangles have to be added separately.
        Assert.Equal(0, vh.CurrentIndexCount);
        UIVertex a = default, b = default;
        for (int i = 0; i < 4; i++)
        {
            // Whole vertices are compared, so a normal, tangent or extra uv left over from the
            // junk makes them differ.
            vh.PopulateUIVertex(ref a, i);
            expected.PopulateUIVertex(ref b, i);
            Assert.Equal(b, a);
        }
    }

    /// <summary>
    /// Zero quads add nothing. First 8, three quads and stride 12 give quads starting at 8, 20 and
    /// 32, the first with indices 8, 9, 10, 10, 11, 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4)]
    [InlineData(4, 1, 4)]
    [InlineData(8, 3, 12)]
    public void Quad_triangles_step_by_the_stride(int first, int quads, int stride)
    {
        var vh = new VertexHelper();
        // An earlier triangle shows that the new indices are appended after existing ones and do
        // not replace them.
        vh.AddTriangle(0, 1, 2);
        vh.AddQuadTriangles(first, quads, stride);
        var expected = new List<int> { 0, 1, 2 };
        for (int q = 0, f = first; q < quads; q++, f += stride)
            expected.AddRange(new[] { f, f + 1, f + 2, f + 2, f + 3, f });
        Assert.Equal(expected, Enumerable.Range(0, vh.CurrentIndexCount).Select(vh.GetIndex));
    }
}
