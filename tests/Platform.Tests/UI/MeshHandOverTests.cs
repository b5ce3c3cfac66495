/*
 * Checks that mesh data changes hands by moving: the receiver gets it and the giver is left empty.
 * Data flows from a VertexHelper through MoveInto to a Mesh, and from there through TakeMesh to a
 * CanvasRenderer. Graphics share one helper during rebuilds, and TradeEmptyStorage swaps buffers
 * between it and a renderer, so the main risk is one graphic ending up with another's vertices.
 * Row, a graphic whose size, position and failures are set by the test, exercises that path in
 * whole frames. Indices are checked on the way, and a refused or failed build must leave earlier
 * data in place.
 */
using Engine;
using Platform.Tests.Infrastructure;

namespace Platform.Tests.UI;

/// <summary>Meshes handed on without a copy: helper to mesh, mesh to canvas renderer, a rebuilt graphic to its renderer.</summary>
public sealed class MeshHandOverTests
{
    /// <summary>A graphic of <see cref="Quads"/> unit quads in a row from x = <see cref="X"/>; it can fail on purpose.</summary>
    private sealed class Row : Graphic
    {
        public int Quads;
        public float X;
        public bool Fail;
        public bool BadIndex;

        /// <summary>
        /// The failures come after the quads are added, so the helper is already partly filled when
        /// the build breaks. BadIndex itself throws nothing here: it uses the vertex count as an
        /// index, one past the last vertex, which is found only when the mesh is handed on.
        /// </summary>
        protected override void OnPopulateMesh(VertexHelper vh)
        {
            vh.Clear();
            for (int q = 0; q < Quads; q++) AddQuad(vh, X + q);
            if (Fail) throw new InvalidOperationException("no mesh");
            if (BadIndex) vh.AddTriangle(0, 1, vh.CurrentVertCount);
        }
    }

    private static void AddQuad(VertexHelper vh, float x)
    {
        // Indices count from the start of the helper, so each quad offsets its own by the vertices
        // already there. One quad adds 4 vertices and 6 indices.
        int n = vh.CurrentVertCount;
        vh.AddVert(new Vector3(x, 0f, 0f), Color.White, Vector4.Zero);
        vh.AddVert(new Vector3(x, 1f, 0f), Color.White, Vector4.Zero);
        vh.AddVert(new Vector3(x + 1f, 1f, 0f), Color.White, Vector4.Zero);
        vh.AddVert(new Vector3(x + 1f, 0f, 0f), Color.White, Vector4.Zero);
        vh.AddTriangle(n, n + 1, n + 2);
        vh.AddTriangle(n + 2, n + 3, n);
    }

    [Fact]
    public void A_helper_moves_into_a_mesh_and_a_mesh_into_a_renderer_leaving_each_empty()
    {
        var vh = new VertexHelper();
        var mesh = new Mesh();
        AddQuad(vh, 0f);
        vh.MoveInto(mesh);
        Assert.Equal((0, 0), (vh.CurrentVertCount, vh.CurrentIndexCount));
        Assert.Equal((4, 6), (mesh.VertexCount, mesh.IndexCount));
        // A second move replaces what the mesh held.
        AddQuad(vh, 0f);
        AddQuad(vh, 1f);
        vh.MoveInto(mesh);
        Assert.Equal((8, 12), (mesh.VertexCount, mesh.IndexCount));

        var cr = new SceneObject("r", typeof(RectTransform)).AddComponent<CanvasRenderer>();
        cr.TakeMesh(mesh);
        Assert.Equal(8, cr.VertexCount);
        Assert.Equal(0, mesh.VertexCount);
        // Taking null empties the renderer and does not throw.
        cr.TakeMesh(null!);
        Assert.Equal(0, cr.VertexCount);
    }

    [Fact]
    public void A_helper_with_an_index_outside_its_vertices_is_refused_and_kept()
    {
        var vh = new VertexHelper();
        var mesh = new Mesh();
        AddQuad(vh, 0f);
        vh.MoveInto(mesh);
        AddQuad(vh, 5f);
        // The first move emptied the helper, so the second quad has vertices 0 to 3 and index 4 is
        // the first invalid one.
        vh.AddTriangle(0, 1, 4);
        Assert.Throws<ArgumentException>(() => vh.MoveInto(mesh));
        // The check must run before anything moves: after the refusal both the helper and the mesh
        // still hold their 4 vertices.
        Assert.Equal(4, vh.CurrentVertCount);
        Assert.Equal(4, mesh.VertexCount);
    }

    /// <summary>
    /// The three values are the first index past the end, a negative one and the largest int, so
    /// both a wrong sign and a wrong bound would be noticed.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void An_index_outside_the_vertices_is_refused_wherever_it_stands(int bad)
    {
        // 19 indices: two blocks of eight and a tail of three, so that the bad one meets every lane and the tail.
        var vertices = new List<UIVertex>(new UIVertex[4]);
        for (int at = 0; at < 19; at++)
        {
            var indices = Enumerable.Range(0, 19).Select(i => i % 4).ToList();
            indices[at] = bad;
            Assert.Throws<ArgumentException>(() => new Mesh().SetFrom(vertices, indices));
        }
        // Valid indices running 3, 2, 1, 0 show that both ends of the range are accepted in the
        // blocks and in the tail.
        var good = Enumerable.Range(0, 19).Select(i => 3 - i % 4).ToList();
        var mesh = new Mesh();
        mesh.SetFrom(vertices, good);
        Assert.Equal(19, mesh.IndexCount);
    }

    /// <summary>
    /// If either side holds data, the trade must do nothing: a full renderer keeps its 8 vertices
    /// and a full helper its 4 vertices and 6 indices. Only the last row has both empty.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Storage_is_traded_only_between_an_empty_renderer_and_an_empty_helper(bool rendererFull, bool helperFull)
    {
        var cr = new SceneObject("r", typeof(RectTransform)).AddComponent<CanvasRenderer>();
        var vh = new VertexHelper();
        var mesh = new Mesh();
        AddQuad(vh, 0f);
        AddQuad(vh, 1f);
        vh.MoveInto(mesh);
        cr.TakeMesh(mesh);
        if (!rendererFull) cr.Clear();
        if (helperFull) AddQuad(vh, 5f);
        cr.TradeEmptyStorage(vh);
        Assert.Equal(rendererFull ? 8 : 0, cr.VertexCount);
        Assert.Equal(helperFull ? (4, 6) : (0, 0), (vh.CurrentVertCount, vh.CurrentIndexCount));
        // Whatever was traded still builds and hands over as before.
        vh.Clear();
        AddQuad(vh, 2f);
        vh.MoveInto(mesh);
        cr.TakeMesh(mesh);
        Assert.Equal(4, cr.VertexCount);
    }

    // Graphics of different sizes rebuilt in turn trade storage with the shared helper: each must draw its own mesh,
    // frame after frame, as the sizes change.
    [Fact]
    public void Graphics_rebuilt_in_turn_keep_their_own_meshes()
    {
        using var ui = new UiPixels();
        // Counts jump between small, large and zero, so a small mesh often follows a large one and
        // leftover vertices would show.
        int[][] frames = { new[] { 1, 30, 2 }, new[] { 30, 1, 0 }, new[] { 3, 3, 40 }, new[] { 0, 12, 1 }, new[] { 2, 2, 2 } };
        var rows = new Row[3];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = ui.Add<Row>(null, 0, 0, 10, 10);
            // Rows start 100 apart and have at most 40 quads, so an x position tells which row a
            // quad belongs to: 103 is quad 3 of row 1.
            rows[i].X = 100f * i;
        }
        foreach (int[] counts in frames)
        {
            for (int i = 0; i < rows.Length; i++)
            {
                rows[i].Quads = counts[i];
                rows[i].SetVerticesDirty();
            }
            ui.Step();
            var drawn = new List<float>();
            // Reads the first vertex of each quad, hence the step of 4. The comparison below also
            // fixes the order, row by row, and a row without quads adds nothing.
            foreach (var call in ui.Engine.Renderer.LastFrame)
                if (call.Mesh is { } m)
                    for (int v = 0; v < m.VertexCount; v += 4) drawn.Add(m.Vertices[v].position.x);
            var expected = new List<float>();
            for (int i = 0; i < rows.Length; i++)
            {
                Assert.Equal(4 * counts[i], rows[i].CanvasRenderer.VertexCount);
                for (int q = 0; q < counts[i]; q++) expected.Add(100f * i + q);
            }
            Assert.Equal(expected, drawn);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_rebuild_keeps_the_mesh_drawn_before(bool badIndex)
    {
        using var ui = new UiPixels();
        using var capture = new LogCapture();
        var row = ui.Add<Row>(null, 0, 0, 10, 10);
        row.Quads = 2;
        ui.Step();
        row.Quads = 5;
        // Exactly one of the two failures is set: an exception while building, or a bad index
        // found at the hand-over.
        row.Fail = !badIndex;
        row.BadIndex = badIndex;
        row.SetVerticesDirty();
        ui.Step();
        // Still the 2 quads of the first frame, not the 5 attempted. The exception was logged and
        // did not escape from Step.
        Assert.Equal(8, row.CanvasRenderer.VertexCount);
        Assert.NotEmpty(capture.OfType(LogType.Exception));
        // The failure must not stick: once the flags are cleared and the row is marked dirty, the
        // next frame builds all 5 quads.
        row.Fail = row.BadIndex = false;
        row.SetVerticesDirty();
        ui.Step();
        Assert.Equal(20, row.CanvasRenderer.VertexCount);
    }
}
