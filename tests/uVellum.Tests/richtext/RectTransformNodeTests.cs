/*
 * Checks that an external node in rich text becomes a real rectangle placed by the text's layout.
 * The text asks MakeBox for a node whenever its markup holds an external tag, and MakeBox records
 * the rectangle in _made so a test can find it. Setting the text only marks work; a step of the
 * headless engine then parses, lays out and moves the box. The last test drives a
 * RectTransformNode directly, without a text.
 */
using Engine;
using Platform.Headless;
using QON;

namespace uVellum.Tests.richtext;

/// <summary>External nodes answered as rectangles of the game's own, placed by the text's layout.</summary>
public sealed class RectTransformNodeTests : IDisposable
{
    private readonly RichTextFixture _fx = new();
    private readonly HeadlessEngine _engine = new(200, 60);
    private readonly SymbolText _text;
    private readonly List<RectTransform> _made = new();

    /// <summary>
    /// The text is 180x60 with its lower-left corner at (10, 0), so its top-left corner in world
    /// space is (10, 60), the origin of the world positions expected below.
    /// </summary>
    public RectTransformNodeTests()
    {
        _text = RichTextFixture.OnCanvas(180, 60, 24, new Vector2(10, 0));
        _text.getExternalNode = MakeBox;
    }

    public void Dispose()
    {
        _engine.Dispose();
        _fx.Dispose();
    }

    /// <summary>"&lt;external w=.. h=..&gt;": a hidden child of the text of that size.</summary>
    private IExternalNode MakeBox(TagAttributes a)
    {
        // The box starts inactive, so a test that finds it active knows the layout switched it on.
        // A missing w or h counts as 0.
        var box = new SceneObject("box", typeof(RectTransform));
        box.SetActive(false);
        Tools.AddChild(_text.SceneObject, box);
        var rt = (RectTransform)box.Transform;
        rt.SizeDelta = new Vector2(a.getValueAsFloat("w", 0), a.getValueAsFloat("h", 0));
        _made.Add(rt);
        return new RectTransformNode(rt);
    }

    /// <summary>
    /// World corners run from bottom-left clockwise, so index 1 is the top-left one.
    /// </summary>
    private static Vector2 TopLeft(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return new Vector2(corners[1].x, corners[1].y);
    }

    [Fact]
    public void A_box_takes_its_place_in_the_line_and_pushes_the_text_after_it()
    {
        _text.text = "ab<external w=30 h=16>cd";
        _engine.Step();
        RectTransform box = Assert.Single(_made);
        Assert.True(box.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(0, 1), box.Pivot);
        Assert.Equal(new Vector2(0, 1), box.AnchorMin);
        Assert.Equal(new Vector2(0, 1), box.AnchorMax);
        float ab = _text.Nodes[0].getWidth();
        Assert.True(ab > 0);
        // Pivot and anchors are all top-left, so the anchored position is the offset from the
        // text's own top-left corner: the width of "ab" across, nothing down.
        Assert.Equal(new Vector2(ab, 0), box.AnchoredPosition);
        Vector2 corner = TopLeft(box);
        Assert.Equal(10 + ab, corner.x, 3);
        Assert.Equal(60, corner.y, 3);
        Assert.Equal(30, _text.Nodes[1].getWidth());
        Assert.Equal(ab + 30 + _text.Nodes[2].getWidth(), _text.PreferredWidth, 3);
    }

    [Fact]
    public void A_box_on_the_second_line_sits_below_the_first_and_goes_with_its_node()
    {
        _text.text = "ab#r<external w=30 h=16>";
        _engine.Step();
        RectTransform box = Assert.Single(_made);
        Assert.True(_text.TextLines.Count >= 2);
        float first = _text.TextLines[0].y;
        Assert.True(first > 0);
        // Layout y grows downwards and the anchored y upwards, hence the minus sign.
        Assert.Equal(new Vector2(0, -first), box.AnchoredPosition);
        Assert.Equal(60 - first, TopLeft(box).y, 3);

        // The new markup has no external tag, so the box must be destroyed along with the node
        // that held it.
        _text.text = "x";
        _engine.Step();
        Assert.False(EngineObject.IsAlive(box.SceneObject));
    }

    [Fact]
    public void A_node_whose_root_is_gone_measures_nothing_and_places_nothing()
    {
        var so = new SceneObject("gone", typeof(RectTransform));
        var node = new RectTransformNode((RectTransform)so.Transform);
        ((RectTransform)so.Transform).SizeDelta = new Vector2(12, 8);
        // The size was set after the node was built, so 12 and 8 show that the node reads the live
        // rectangle.
        Assert.Equal(12, node.width);
        Assert.Equal(8, node.height);
        EngineObject.DestroyImmediate(so);
        Assert.Equal(0, node.width);
        node.OnRender(new EmptyOwner(), new Rect(1, 2, 3, 4));
        node.OnDestroy();
        Assert.Null(node.root);
    }
}
