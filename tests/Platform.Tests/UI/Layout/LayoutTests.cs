/*
 * Checks where layout components place and size their rects after a canvas update. The helpers
 * build a tree under one canvas: Panel gives a parent with its bottom-left corner at (100, 100),
 * Rect adds children to it, and Element attaches layout sizes. Tests then add a group or fitter,
 * call Step so that the layout runs, and compare world rects. World y points up, so the top of a
 * 300 high panel is at y = 400. LayoutUtility, in contrast, is asked directly without a Step.
 */
using Engine;
using Platform.Headless;

namespace Platform.Tests.UI.Layout;

/// <summary>Layout groups, fitters and layout sizes, run by the canvas update of headless frames.</summary>
public sealed class LayoutTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the engine exists before the canvas object
    /// is created. Keep this order.
    /// </summary>
    readonly HeadlessEngine _engine = new(800, 600);
    readonly Canvas _canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Anchors and pivot all sit at the bottom-left, so the anchored position is the offset from
    /// the parent's corner and SizeDelta is the size itself.
    /// </summary>
    RectTransform Rect(string name, Transform parent, float w = 100f, float h = 100f)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    RectTransform Panel(float w, float h)
    {
        var rt = Rect("panel", _canvas.Transform, w, h);
        rt.AnchoredPosition = new Vector2(100f, 100f);
        return rt;
    }

    /// <summary>
    /// A size of -1 means not given: such a value is passed over when sizes are looked up, whereas
    /// 0 would count as an answer.
    /// </summary>
    static LayoutElement Element(RectTransform rt, float minW = -1f, float prefW = -1f, float flexW = -1f, float prefH = -1f)
    {
        var e = rt.SceneObject.AddComponent<LayoutElement>();
        e.MinWidth = minW;
        e.PreferredWidth = prefW;
        e.FlexibleWidth = flexW;
        e.PreferredHeight = prefH;
        return e;
    }

    /// <summary>
    /// Gives each rect as x+width rounded to whole units, so thirds such as 331.67 can be compared
    /// as 332.
    /// </summary>
    static string Xs(IEnumerable<RectTransform> rects) => string.Join(" ", rects.Select(r => $"{r.WorldRect.x:0}+{r.WorldRect.width:0}"));

    /// <summary>
    /// At 500, padding and spacing leave 470; 150 is preferred, and the other 320 splits into 0,
    /// 106.7 and 213.3. At 100, the lerp factor is (100 - 90) / 90 = 0.11, giving 20 + 30 * 0.11 =
    /// 23.3 each. At 80, below the group's minimum, children stay at 20 and the last ends at 185,
    /// past the panel's edge at 180.
    /// </summary>
    [Theory]
    // panel width, then x+width of three children (min 20, preferred 50, flexible 0 / 1 / 2), spacing 10, padding 5:
    // group min 90, preferred 180; room past preferred goes by flexible (320 / 3 each), below it min..preferred by lerp
    [InlineData(500f, "105+50 165+157 332+263")]
    [InlineData(100f, "105+23 138+23 172+23")]
    [InlineData(140f, "105+37 152+37 198+37")]
    [InlineData(80f, "105+20 135+20 165+20")]
    public void AHorizontalGroupSharesWidthByMinPreferredAndFlexible(float width, string expected)
    {
        var panel = Panel(width, 50f);
        var group = panel.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10f;
        group.Padding = new RectOffset(5, 5, 5, 5);
        // Forced expansion is off so that a flexible width of 0 really means no share of the spare
        // room.
        group.ChildForceExpandWidth = false;
        var kids = new[] { Rect("a", panel), Rect("b", panel), Rect("c", panel) };
        for (int i = 0; i < 3; i++) Element(kids[i], minW: 20f, prefW: 50f, flexW: i);
        _engine.Step();
        Assert.Equal(expected, Xs(kids));
        // Heights fill the panel less the padding, from the top.
        Assert.All(kids, k => Assert.Equal((105f, 40f), (k.WorldRect.y, k.WorldRect.height)));
    }

    [Fact]
    public void AVerticalGroupStacksFromTheTopAndFollowsAddedChildren()
    {
        var panel = Panel(200f, 300f);
        var group = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        // With the height controlled, the preferred 30 and 50 replace the 100 that Rect gives each
        // child.
        group.ChildControlHeight = true;
        group.Spacing = 4f;
        var a = Rect("a", panel);
        Element(a, prefH: 30f);
        _engine.Step();
        Assert.Equal((370f, 30f), (a.WorldRect.y, a.WorldRect.height));
        var b = Rect("b", panel);
        Element(b, prefH: 50f);
        _engine.Step(2);
        // The top is at 400: a takes 370 to 400, the spacing takes 4, and b starts at 366 - 50 =
        // 316.
        Assert.Equal((316f, 50f), (b.WorldRect.y, b.WorldRect.height));
        // Reversing swaps the stacking order but still starts from the top, so b now sits at 400 -
        // 50 = 350 with a below it.
        group.ReverseArrangement = true;
        _engine.Step();
        Assert.Equal(350f, b.WorldRect.y);
        Assert.Equal(400f - 30f - 4f - 50f, a.WorldRect.y);
    }

    /// <summary>
    /// A cell and its gap take 60, so 200 holds three columns and five cells need two rows.
    /// Starting from the lower corner swaps the rows, yet the block stays at the top of the panel:
    /// its lower row is at y = 290, not 100.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, "100,350 160,350 220,350 100,290 160,290")]
    [InlineData(GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, "100,290 160,290 220,290 100,350 160,350")]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, "100,350 100,290 160,350 160,290 220,350")]
    public void AGridFillsCellsFromItsStartCorner(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, string expected)
    {
        var panel = Panel(200f, 300f);
        var grid = panel.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(50f, 50f);
        grid.Spacing = new Vector2(10f, 10f);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        // A height of 300 has room for five rows, which would put all five cells in one column.
        // Fixing two rows makes the filling wrap into new columns.
        if (axis == GridLayoutGroup.Axis.Vertical)
        {
            grid.Constraint = GridLayoutGroup.ConstraintKind.FixedRowCount;
            grid.ConstraintCount = 2;
        }
        var kids = Enumerable.Range(0, 5).Select(i => Rect("c" + i, panel)).ToArray();
        _engine.Step();
        Assert.Equal(expected, string.Join(" ", kids.Select(k => $"{k.WorldRect.x:0},{k.WorldRect.y:0}")));
        Assert.All(kids, k => Assert.Equal(new Vector2(50f, 50f), k.WorldRect.Size));
    }

    [Fact]
    public void AContentSizeFitterTakesThePreferredSizeOfItsGroup()
    {
        var panel = Panel(10f, 10f);
        var group = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(2, 2, 3, 3);
        var fitter = panel.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Element(Rect("a", panel), prefW: 80f, prefH: 20f);
        Element(Rect("b", panel), prefW: 120f, prefH: 30f);
        _engine.Step();
        // Width is the widest child plus padding, 120 + 4; height is the sum of the children plus
        // padding, 20 + 30 + 6. The panel's starting 10 x 10 plays no part.
        Assert.Equal(new Vector2(124f, 56f), panel.Rect.Size);
        // The fitter marks just the size as driven, so the panel's position and anchors remain
        // free to set.
        Assert.Equal(DrivenTransformProperties.SizeDelta, fitter.Tracker.IsDriven(panel));
    }

    [Fact]
    public void LayoutSizesComeFromTheHighestPriorityElementThatGivesThem()
    {
        var rt = Rect("r", _canvas.Transform);
        var low = Element(rt, prefW: 300f);
        low.LayoutPriority = 0;
        var high = rt.SceneObject.AddComponent<LayoutElement>();
        high.PreferredWidth = 40f;
        high.MinWidth = 60f;
        // The higher element wins over the 300, and its preferred 40 is raised to its own minimum
        // of 60.
        Assert.Equal(60f, LayoutUtility.GetPreferredWidth(rt));
        // Neither element gives a flexible width, so the lookup falls back to 0.
        Assert.Equal(0f, LayoutUtility.GetFlexibleWidth(rt));
        // A disabled element is left out of the search, which lets the lower one answer.
        high.Enabled = false;
        Assert.Equal(300f, LayoutUtility.GetPreferredWidth(rt));
        low.IgnoreLayout = true;
        Assert.True(((ILayoutIgnorer)low).IgnoreLayout);
    }

    /// <summary>
    /// The ratio is width over height. In a 400 x 300 parent with ratio 1, fitting takes the
    /// smaller side, 300, and enveloping takes the larger, 400.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitter.Mode.WidthControlsHeight, 2f, 200f, 100f)]
    [InlineData(AspectRatioFitter.Mode.HeightControlsWidth, 2f, 200f, 100f)]
    [InlineData(AspectRatioFitter.Mode.FitInParent, 1f, 300f, 300f)]
    [InlineData(AspectRatioFitter.Mode.EnvelopeParent, 1f, 400f, 400f)]
    public void AnAspectRatioFitterKeepsTheRatio(AspectRatioFitter.Mode mode, float ratio, float w, float h)
    {
        var panel = Panel(400f, 300f);
        // When height is in control the width starts at 10, so the expected 200 can only come from
        // 100 * 2.
        var rt = Rect("r", panel, mode == AspectRatioFitter.Mode.HeightControlsWidth ? 10f : 200f, 100f);
        var fitter = rt.SceneObject.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = ratio;
        fitter.AspectMode = mode;
        _engine.Step();
        Assert.Equal(new Vector2(w, h), rt.Rect.Size);
    }
}
