/*
 * Checks the helpers that put objects into a scene and the two kinds of object that draw there.
 * Every test starts from a canvas with two boxes: A fills the 200x60 screen with its pivot at the
 * lower left, B covers 20..120 by 10..40 with its pivot in the centre. The differing pivots and
 * rectangles show which parent a draw object or render object has fitted itself to. Changes that
 * need the engine's loop, such as start, destruction and drawing, are checked after a step.
 */
using Engine;
using Platform.Headless;
using QON;

namespace uVellum.Tests.richtext;

/// <summary>Scene helpers, draw objects following their parent, and the stand-alone render object.</summary>
public sealed class SceneHelperTests : IDisposable
{
    private readonly RichTextFixture _fx = new();
    private readonly HeadlessEngine _engine = new(200, 60);
    private readonly SceneObject _canvas;
    private readonly SceneObject _a;
    private readonly SceneObject _b;

    public SceneHelperTests()
    {
        _canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        _a = Box("A", new Vector2(0, 0), new Vector2(200, 60), Vector2.Zero);
        _b = Box("B", new Vector2(20, 10), new Vector2(100, 30), new Vector2(0.5f, 0.5f));
    }

    public void Dispose()
    {
        _engine.Dispose();
        _fx.Dispose();
    }

    /// <summary>
    /// at is the lower-left corner wanted. The anchored position places the pivot, so the pivot's
    /// share of the size is added: B at (20, 10), 100x30 with pivot 0.5, is placed at (70, 25).
    /// </summary>
    private SceneObject Box(string name, Vector2 at, Vector2 size, Vector2 pivot)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(_canvas.Transform, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = at + Vector2.Scale(size, pivot);
        return so;
    }

    private static Rect WorldRect(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 are the lower-left and upper-right ones, enough for a rectangle that is
        // not rotated.
        return Rect.MinMaxRect(corners[0].x, corners[0].y, corners[2].x, corners[2].y);
    }

    /// <summary>
    /// The square grows up and right from the local origin, so it is drawn from the pivot of the
    /// object that shows it. The two triangles share the diagonal between vertices 0 and 2.
    /// </summary>
    private static Mesh Quad(float size)
    {
        var vh = new VertexHelper();
        Color32 white = Color.White;
        vh.AddVert(new Vector3(0, 0, 0), white, new Vector4(0, 0, 0, 0));
        vh.AddVert(new Vector3(0, size, 0), white, new Vector4(0, 1, 0, 0));
        vh.AddVert(new Vector3(size, size, 0), white, new Vector4(1, 1, 0, 0));
        vh.AddVert(new Vector3(size, 0, 0), white, new Vector4(1, 0, 0, 0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
        var mesh = new Mesh();
        vh.FillMesh(mesh);
        return mesh;
    }

    [Fact]
    public void AddChild_resets_the_local_placement_and_takes_the_parents_layer()
    {
        _b.Layer = 5;
        var child = new SceneObject("c", typeof(RectTransform));
        // Position, scale and rotation are all moved off their defaults first, so the checks fail
        // if AddChild leaves any of them as it was.
        child.Transform.LocalPosition = new Vector3(7, 8, 9);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalRotation = Quaternion.Euler(0, 0, 30);

        Tools.AddChild(_b, child);

        Assert.Same(_b.Transform, child.Transform.Parent);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, child.Transform.LocalRotation);
        Assert.Equal(5, child.Layer);
    }

    [Fact]
    public void AddChild_of_a_component_makes_an_unnamed_ui_child_and_the_pool_names_it_by_count()
    {
        _a.Layer = 3;
        var ro = Tools.AddChild<RenderObject>(_a);
        Assert.Equal(string.Empty, ro.SceneObject.Name);
        Assert.IsType<RectTransform>(ro.Transform);
        Assert.Same(_a.Transform, ro.Transform.Parent);
        Assert.Equal(3, ro.SceneObject.Layer);

        Draw draw = DrawFactory.Create(_a, DrawType.Default);
        var obj = (DrawObject)draw;
        // s_total is read after Create, so the name is the count with this object included.
        Assert.Equal(DrawFactory.s_total.ToString(System.Globalization.CultureInfo.InvariantCulture), obj.SceneObject.Name);
        Assert.Equal(3, obj.SceneObject.Layer);
        Assert.Equal(WorldRect((RectTransform)_a.Transform), WorldRect(draw.rectTransform));

        Tools.Destroy(obj.SceneObject);
        // The step gives the destruction time to take effect before the check.
        _engine.Step();
        Assert.False(EngineObject.IsAlive(obj));
    }

    [Fact]
    public void A_draw_object_covers_a_new_parent_only_while_active_and_enabled()
    {
        var draw = (DrawObject)DrawFactory.Create(_a, DrawType.Default);
        // The object was made under A, whose pivot is zero, so a pivot of 0.5 can only have come
        // with the move to B.
        draw.Transform.SetParent(_b.Transform, false);
        Assert.Equal(WorldRect((RectTransform)_b.Transform), WorldRect(draw.rectTransform));
        Assert.Equal(new Vector2(0.5f, 0.5f), draw.rectTransform.Pivot);

        draw.Enabled = false;
        // While disabled the object ignores the move and keeps B's pivot; enabling it makes it
        // cover its current parent.
        draw.Transform.SetParent(_a.Transform, false);
        Assert.Equal(new Vector2(0.5f, 0.5f), draw.rectTransform.Pivot);
        draw.Enabled = true;
        Assert.Equal(WorldRect((RectTransform)_a.Transform), WorldRect(draw.rectTransform));
        DrawFactory.Free(draw);
    }

    [Fact]
    public void A_disabled_draw_object_clears_its_canvas_renderer()
    {
        var draw = (DrawObject)DrawFactory.Create(_a, DrawType.Default);
        draw.FillMesh(Quad(10));
        // The mesh is filled in first, so that the zero after disabling means the vertices were
        // cleared and not that there were none.
        Assert.Equal(4, draw.canvasRenderer.VertexCount);
        draw.Enabled = false;
        Assert.Equal(0, draw.canvasRenderer.VertexCount);
        DrawFactory.Free(draw);
    }

    [Fact]
    public void A_render_object_stretches_when_started_and_follows_a_parent_only_while_off()
    {
        var ro = Tools.AddChild<RenderObject>(_b);
        var rt = (RectTransform)ro.Transform;
        // A wrong size is set before the first step, so the match with B below proves that
        // starting stretched the object.
        rt.SizeDelta = new Vector2(5, 5);
        _engine.Step();
        Assert.Same(rt, ro.rect);
        Assert.Equal(WorldRect((RectTransform)_b.Transform), WorldRect(rt));
        Assert.Equal(new Vector2(0.5f, 0.5f), rt.Pivot);

        // The opposite of a draw object: while enabled, a render object keeps its own placement
        // when it is moved.
        rt.SetParent(_a.Transform, false);
        Assert.Equal(new Vector2(0.5f, 0.5f), rt.Pivot);

        ro.Enabled = false;
        // The object is already under A, so it goes to B and back to make the parent really change
        // while it is off.
        rt.SetParent(_b.Transform, false);
        rt.SetParent(_a.Transform, false);
        Assert.Equal(Vector2.Zero, rt.Pivot);
        Assert.Equal(WorldRect((RectTransform)_a.Transform), WorldRect(rt));
    }

    [Fact]
    public void A_render_object_draws_its_mesh_with_its_material_and_texture_and_clears_when_disabled()
    {
        var ro = Tools.AddChild<RenderObject>(_b);
        // This step starts the object, which stretches it over B and gives it B's central pivot
        // before anything is drawn.
        _engine.Step();
        var px = new Color32[4];
        Array.Fill(px, new Color32(255, 0, 0, 255));
        var red = new Texture2D(2, 2, px);
        ro.FillMesh(Quad(10));
        ro.UpdateMaterial(SpriteMaterial.Get(red), red);
        _engine.Step();
        Assert.Same(red, ro.canvasRenderer.GetTexture());
        Assert.Equal(1, ro.canvasRenderer.MaterialCount);
        // The pivot sits at the centre of B (20..120, 10..40): the quad runs from (70, 25) to (80, 35).
        Color32 inside = _engine.Renderer.GetPixel(75, 30);
        Assert.True(inside.r > 200 && inside.g < 50, $"inside {inside}");
        // (60, 30) lies inside B but left of the quad, so it shows that only the mesh is painted
        // and not the whole rectangle.
        Assert.True(_engine.Renderer.GetPixel(60, 30).r < 50);

        ro.Enabled = false;
        // The vertices go at once, but the screen keeps its old picture until the next step draws
        // again.
        Assert.Equal(0, ro.canvasRenderer.VertexCount);
        _engine.Step();
        Assert.True(_engine.Renderer.GetPixel(75, 30).r < 50);
    }
}
