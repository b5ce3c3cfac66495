/*
 * Checks which changes to a rect transform send the dimensions message, who hears it, and what a
 * resize marks on a graphic. Make builds a rect with a counting Listener, and the first two tests
 * change properties and compare the counts straight after, without stepping the engine. The third
 * test does step it: a LayoutStep queued in the canvas update registry resizes an image in the
 * middle of a layout, and the same image is resized again outside one for contrast.
 */
using Engine;
using Platform.Headless;

namespace Platform.Tests.Transforms;

/// <summary>The size-or-pivot message of rect transforms: sent at once, to the object and to stretched children.</summary>
public sealed class RectTransformDimensionsTests : IDisposable
{
    private readonly HeadlessEngine _engine = new(400, 300);

    public void Dispose() => _engine.Dispose();

    private sealed class Listener : Behaviour
    {
        public int Count;
        protected override void OnRectTransformDimensionsChange() => Count++;
    }

    /// <summary>
    /// The Listener goes on last, so the anchors and size set here are not in its count. A null
    /// parent leaves the rect a root.
    /// </summary>
    private static (RectTransform Rt, Listener L) Make(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        if (parent is not null) rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = new Vector2(100f, 50f);
        return (rt, so.AddComponent<Listener>());
    }

    [Fact]
    public void Size_and_pivot_changes_are_heard_at_once_other_changes_are_not()
    {
        var (rt, l) = Make("box", null, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(120f, 50f);
        Assert.Equal(1, l.Count);
        // Setting the value it already has sends nothing, and neither does a move, so the count
        // stays at 1.
        rt.SizeDelta = new Vector2(120f, 50f);
        rt.AnchoredPosition = new Vector2(7f, 9f);
        Assert.Equal(1, l.Count);
        rt.Pivot = new Vector2(0f, 0f);
        Assert.Equal(2, l.Count);
        // Moving the upper right edge by 5 widens the rect from 120 to 125, which is one message;
        // the height going from 50 to 80 is the other.
        rt.OffsetMax += new Vector2(5f, 0f);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 80f);
        Assert.Equal(4, l.Count);
    }

    [Fact]
    public void Stretched_children_hear_their_parents_resize_fixed_ones_and_inactive_ones_do_not()
    {
        var (root, rootL) = Make("root", null, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var (stretched, stretchedL) = Make("stretched", root, Vector2.Zero, Vector2.One);
        var (fixedSize, fixedL) = Make("fixed", root, Vector2.Zero, Vector2.Zero);
        var (grandchild, grandL) = Make("grand", stretched, new Vector2(0f, 0f), new Vector2(1f, 0f));
        var (hidden, hiddenL) = Make("hidden", root, Vector2.Zero, Vector2.One);
        hidden.SceneObject.SetActive(false);
        // Building the tree can itself resize rects that already listen, so the counts start again
        // from zero here.
        rootL.Count = stretchedL.Count = fixedL.Count = grandL.Count = hiddenL.Count = 0;

        // The stretched child grows with the root and passes the message on to the grandchild. The
        // fixed child has both anchors in one corner, so its size does not depend on the root.
        root.SizeDelta = new Vector2(300f, 50f);
        Assert.Equal((1, 1, 0, 1, 0), (rootL.Count, stretchedL.Count, fixedL.Count, grandL.Count, hiddenL.Count));
        // Only the height changes: the grandchild stretches in x alone.
        root.SizeDelta = new Vector2(300f, 90f);
        Assert.Equal((2, 2, 0, 1), (rootL.Count, stretchedL.Count, fixedL.Count, grandL.Count));
        _ = fixedSize;
        _ = grandchild;
    }

    private sealed class LayoutStep : ICanvasElement
    {
        public Action Run;
        public Transform Transform { get; init; } = null!;
        /// <summary>
        /// Rebuild is called for several stages; the test on the stage makes Run happen once per
        /// update.
        /// </summary>
        public void Rebuild(CanvasUpdate executing) { if (executing == CanvasUpdate.Layout) Run?.Invoke(); }
        public void LayoutComplete() { }
        public void GraphicUpdateComplete() { }
        public bool IsDestroyed => false;
    }

    [Fact]
    public void A_graphic_resized_by_a_layout_marks_its_vertices_but_not_its_layout_again()
    {
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas));
        var so = new SceneObject("image", typeof(RectTransform));
        so.Transform.SetParent(canvas.Transform, false);
        var image = so.AddComponent<Image>();
        // This step works off the rebuilds queued by creating the image, so a dirty flag seen
        // later comes from the resize.
        _engine.Step();
        var rt = (RectTransform)so.Transform;
        int layoutMarks = 0;
        // The event is static and reports any graphic, so other rects are filtered out.
        void OnLayout(RectTransform r) { if (r == rt) layoutMarks++; }
        Graphic.LayoutDirtied += OnLayout;
        try
        {
            bool dirtyInside = false;
            CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(new LayoutStep
            {
                Transform = canvas.Transform,
                Run = () => { rt.SizeDelta = new Vector2(30f, 20f); dirtyInside = image.IsVerticesDirty; },
            });
            _engine.Step();
            Assert.True(dirtyInside);
            Assert.Equal(0, layoutMarks);

            // Outside a layout the same kind of resize marks both the layout and the vertices.
            rt.SizeDelta = new Vector2(40f, 20f);
            Assert.Equal(1, layoutMarks);
            Assert.True(image.IsVerticesDirty);
        }
        finally
        {
            // A static event would keep this handler, and what it captures, after the test ends.
            Graphic.LayoutDirtied -= OnLayout;
        }
    }
}
