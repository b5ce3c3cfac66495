/*
 * Checks the layout components LayoutPreferredLimit and ContentSizeFitter, then the meshes of
 * MirrorImage and the mesh effect AddUV1. FixedElement supplies the preferred size that a limit
 * caps or a fitter applies, so the expected numbers follow from the test's own data. Layout is
 * either forced at once with SetDirtyImmediate or left to an engine step, depending on whether the
 * fit itself or its trigger is under test. The mesh tests build vertices directly and compare
 * positions and texture coordinates without drawing a frame.
 */
using Engine;
using StartInit.Tests.Infrastructure;
using StartInit.Tests.UI.Effect;
using Fitter = Kp.UI.ContentSizeFitter;

namespace StartInit.Tests.UI.Layout;

/// <summary>A layout element with fixed answers.</summary>
public sealed class FixedElement : Behaviour, ILayoutElement
{
    /// <summary>
    /// Answers for width and height alike. A negative value means the element has no say, as for
    /// the minimum and flexible sizes below.
    /// </summary>
    public float Preferred = -1;
    public int Priority = 1;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => -1;
    public float PreferredWidth => Preferred;
    public float FlexibleWidth => -1;
    public float MinHeight => -1;
    public float PreferredHeight => Preferred;
    public float FlexibleHeight => -1;
    public int LayoutPriority => Priority;
}

public sealed class LayoutImageTests : IDisposable
{
    private readonly EffectWorld _w = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _w.Dispose();
    }

    private SceneObject Obj() => _w.Add<EmptyGraphic>("o", 0, 0, 10, 10).SceneObject;

    /// <summary>
    /// A limit caps what the other elements prefer: 300 turns 500 into 300 but leaves 120 as it is.
    /// A limit of zero or less gives -1, which is no answer at all.
    /// </summary>
    [Theory]
    [InlineData(300f, 500f, 300f)]
    [InlineData(300f, 120f, 120f)]
    [InlineData(0f, 500f, -1f)]
    [InlineData(-1f, 500f, -1f)]
    public void ALimitCapsThePreferredSize(float limit, float preferred, float reported)
    {
        var so = Obj();
        so.AddComponent<FixedElement>().Preferred = preferred;
        var l = so.AddComponent<LayoutPreferredLimit>();
        // The setter stores the limit, while the getter returns the capped result, so the value
        // read back may differ from the one written.
        l.PreferredWidth = limit;
        Assert.Equal(reported, l.PreferredWidth);
        Assert.Equal(reported, l.MinWidth);
        // The minimum follows the capped size while this is on; switched off, it gives no answer.
        l.m_syncMin = false;
        Assert.Equal(-1f, l.MinWidth);
    }

    [Theory]
    [InlineData(1, 50f, 3, 80f, 80f)] // the higher priority wins
    [InlineData(3, 50f, 1, 80f, 50f)]
    [InlineData(1, 50f, 1, 80f, 80f)] // equal priorities: the larger
    [InlineData(1, 50f, 3, -1f, 50f)] // negative values are ignored
    public void TheOtherElementsAreReadByPriority(int p1, float v1, int p2, float v2, float best)
    {
        var so = Obj();
        var a = so.AddComponent<FixedElement>(); a.Priority = p1; a.Preferred = v1;
        var b = so.AddComponent<FixedElement>(); b.Priority = p2; b.Preferred = v2;
        var l = so.AddComponent<LayoutPreferredLimit>();
        // Set far above the values in the rows, so that the result shows which element was chosen
        // and not the cap.
        l.PreferredWidth = 1000f;
        Assert.Equal(best, l.PreferredWidth);
    }

    /// <summary>
    /// Each limit asks the other elements on its object, so two of them could ask one another
    /// without end. Here each leaves the other out and caps the fixed 500 by its own value, and an
    /// error is logged.
    /// </summary>
    [Fact]
    public void TwoLimitsOnOneObjectAreAnErrorNotAnEndlessLoop()
    {
        var so = Obj();
        so.AddComponent<FixedElement>().Preferred = 500f;
        var a = so.AddComponent<LayoutPreferredLimit>();
        var b = so.AddComponent<LayoutPreferredLimit>();
        a.PreferredWidth = 300f;
        b.PreferredWidth = 200f;
        Assert.Equal(300f, a.PreferredWidth);
        Assert.Equal(200f, b.PreferredWidth);
        Assert.Contains(_log.Errors, e => e.Contains("more than one"));
    }

    [Theory]
    [InlineData(50f, 100f)]
    [InlineData(900f, 400f)]
    [InlineData(250f, 250f)]
    public void ARangeFitClampsThePreferredSize(float preferred, float size)
    {
        var so = Obj();
        so.AddComponent<FixedElement>().Preferred = preferred;
        var fitter = so.AddComponent<Fitter>();
        // The first pair is for the width and the second for the height, with the minimum in x and
        // the maximum in y. A preferred 50 is raised to 100, 900 is cut to 400 and 250 stays.
        fitter.m_RangeSize = new[] { new Vector2(100, 400), Vector2.Zero };
        fitter.horizontalFit = Fitter.FitMode.RangeSize;
        fitter.verticalFit = Fitter.FitMode.RangeSize;
        fitter.SetDirtyImmediate();
        var rt = (RectTransform)so.Transform;
        Assert.Equal(size, rt.Rect.width);
        Assert.Equal(0f, rt.Rect.height); // a range left at zero
    }

    [Fact]
    public void APreferredFitAddsTheOffset()
    {
        var so = Obj();
        so.AddComponent<FixedElement>().Preferred = 70f;
        var fitter = so.AddComponent<Fitter>();
        // The offset counts on both axes here, so a preferred 70 becomes 90 in width and in
        // height.
        fitter.xOffset = 20f;
        fitter.horizontalFit = Fitter.FitMode.PreferredSize;
        fitter.verticalFit = Fitter.FitMode.PreferredSize;
        fitter.SetDirtyImmediate();
        Assert.Equal(new Vector2(90, 90), ((RectTransform)so.Transform).Rect.Size);
    }

    // A rectangle with no graphic: only the fitter itself can notice that something else resized it.
    [Theory]
    [InlineData(Fitter.FitMode.PreferredSize, 70f)]
    [InlineData(Fitter.FitMode.RangeSize, 40f)]
    public void AFittedRectangleResizedFromOutsideIsFittedAgain(Fitter.FitMode mode, float size)
    {
        var so = new SceneObject("plain", _w.Canvas.Transform);
        var rt = so.AddComponent<RectTransform>();
        so.AddComponent<FixedElement>().Preferred = 70f;
        var fitter = so.AddComponent<Fitter>();
        // The upper bound of 40 lies below the preferred 70, so the two modes end at different
        // sizes and cannot be mistaken for one another.
        fitter.m_RangeSize = new[] { new Vector2(10, 40), new Vector2(10, 40) };
        fitter.horizontalFit = mode;
        fitter.verticalFit = mode;
        _w.Engine.Step();
        Assert.Equal(new Vector2(size, size), rt.Rect.Size);

        // Too small on one axis and too large on the other, so the refit has to correct both
        // directions.
        rt.SizeDelta = new Vector2(5f, 300f);
        _w.Engine.Step();
        Assert.Equal(new Vector2(size, size), rt.Rect.Size);
    }

    // A capped element inside a layout group: its layout is queued again when its object moves to another group or
    // an animation of it has written new values.
    [Fact]
    public void ALimitQueuesItsLayoutWhenItsObjectMovesOrIsAnimated()
    {
        SceneObject Group(string name)
        {
            var g = new SceneObject(name, _w.Canvas.Transform);
            g.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
            g.AddComponent<VerticalLayoutGroup>();
            return g;
        }
        var a = Group("a");
        var b = Group("b");
        var item = new SceneObject("item", a.Transform);
        item.AddComponent<RectTransform>();
        item.AddComponent<FixedElement>().Preferred = 500f;
        item.AddComponent<LayoutPreferredLimit>().PreferredHeight = 30f;
        _w.Engine.Step();
        // The queue must be empty first, so that the counts below come from the change just made
        // and not from the setup.
        Assert.Equal(0, CanvasUpdateRegistry.LayoutQueueCount);

        item.Transform.SetParent(b.Transform, false);
        Assert.Equal(2, CanvasUpdateRegistry.LayoutQueueCount); // the group it left and the one it joined
        _w.Engine.Step();
        Assert.Equal(0, CanvasUpdateRegistry.LayoutQueueCount);

        var animator = item.AddComponent<Animator>();
        animator.Controller = new AnimatorController();
        animator.Controller.States.Add(new AnimatorState { Name = "s", Frames = new Sprite[2] });
        animator.Play("s");
        // Read straight after Play with no step in between, as a step would work the queue off
        // again. The one entry is for the group that now holds the item.
        Assert.Equal(1, CanvasUpdateRegistry.LayoutQueueCount);
    }

    /// <summary>
    /// Calls the graphic's own mesh method by reflection, because it is not public, and returns the
    /// result as a list of triangle corners. A quad thus gives six entries, not four.
    /// </summary>
    private static List<UIVertex> Mesh(Graphic g)
    {
        var vh = new VertexHelper();
        g.GetType().GetMethod("OnPopulateMesh", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(g, new object[] { vh });
        return EffectWorld.Stream(vh);
    }

    [Fact]
    public void ASimpleMirrorDrawsTheSpriteAndItsMirror()
    {
        var tex = new Texture2D(16, 16);
        var img = _w.Add<MirrorImage>("m", 0, 0, 40, 20);
        img.Sprite = Sprite.Create(tex, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        var v = Mesh(img);
        Assert.Equal(12, v.Count); // two quads as triangles
        // The left quad runs u 0..1 from x 0 to 20, the right one u 1..0 from x 20 to 40.
        Assert.Contains(v, x => x.position.x == 0 && x.uv0.x == 0);
        Assert.Contains(v, x => x.position.x == 40 && x.uv0.x == 0);
        Assert.All(v.Where(x => x.position.x == 20), x => Assert.Equal(1f, x.uv0.x));

        // For the tiled type the mirror image produces no vertices.
        img.Type = ImageType.Tiled;
        Assert.Empty(Mesh(img));
    }

    // Sprite borders left 8 / right 4 (16 x 16 texture). Width 20: halves of 10 scale both by 10 / 12, so the
    // borders meet. Width 40: the left half has 8 at its outer edge and 4 at the seam; the mirror the other way round.
    [Theory]
    [InlineData(20f, new[] { 0f, 6.667f, 10f, 13.333f, 20f })]
    [InlineData(40f, new[] { 0f, 8f, 16f, 20f, 24f, 32f, 40f })]
    public void ASlicedMirrorFitsItsBordersToTheHalfAndMirrorsThem(float width, float[] expected)
    {
        var tex = new Texture2D(16, 16);
        var img = _w.Add<MirrorImage>("m", 0, 0, width, 30);
        img.Sprite = Sprite.Create(tex, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 100f, new Vector4(8, 2, 4, 2));
        img.Type = ImageType.Sliced;
        // Reduces the mesh to its distinct columns. For width 20 the left border is 8 * 10 / 12 =
        // 6.667 and its mirror is at 20 - 6.667 = 13.333. For width 40 the seam at 20 has a border
        // of 4 on either side, at 16 and 24.
        var xs = Mesh(img).Select(x => MathF.Round(x.position.x, 3)).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(expected, xs);
    }

    [Fact]
    public void AddUV1MarksOnlyASingleQuad()
    {
        var vh = EffectWorld.Quad(0, 0, 10, 10, new Rect(0, 0, 1, 1), new Color32(255, 255, 255, 255));
        var fx = _w.Add<Image>("i", 0, 0, 10, 10).SceneObject.AddComponent<AddUV1>();
        fx.ModifyMesh(vh);
        var v = new UIVertex();
        // Index 2 is the corner opposite the first, so it carries (1, 1) where the first would
        // have (0, 0).
        vh.PopulateUIVertex(ref v, 2);
        Assert.Equal(new Vector4(1, 1, 0, 0), v.uv1);
        var eight = EffectWorld.Quad(0, 0, 10, 10, new Rect(0, 0, 1, 1), default);
        // Four more vertices bring the count to eight, no longer a single quad, so the effect must
        // leave uv1 at zero.
        eight.AddVert(Vector3.Zero, default, default); eight.AddVert(Vector3.Zero, default, default);
        eight.AddVert(Vector3.Zero, default, default); eight.AddVert(Vector3.Zero, default, default);
        fx.ModifyMesh(eight);
        eight.PopulateUIVertex(ref v, 2);
        Assert.Equal(Vector4.Zero, v.uv1);
    }
}
