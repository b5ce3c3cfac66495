/*
 * Test doubles that let layout tests run without a real text component. LayoutOwner supplies the
 * settings that nodes and the layout read from their owner, and counts redraw requests. FixedNode
 * supplies elements of known widths and one fixed height, so expected line sizes can be worked out
 * by hand.
 */
using Engine;
using QON;

namespace uVellum.Tests.richtext;

/// <summary>An owner with settable alignment, exclusion areas, segmenter and spacing.</summary>
public sealed class LayoutOwner : Owner
{
    public int minLineHeight { get; set; }

    public Around around { get; set; } = new();

    public float WordSpacing;

    public RenderCache renderCache { get; set; }

    public float GetWordSpacing(Font font) => WordSpacing;

    public Anchor anchor { get; set; } = Anchor.UpperLeft;

    /// <summary>
    /// Goes up by one per SetRenderDirty call, so a test can assert exactly how many redraws were
    /// asked for.
    /// </summary>
    public int Dirty;

    public void SetRenderDirty() => Dirty++;

    public ElementSegment elementSegment { get; set; }

    /// <summary>
    /// Gives null for any request and never runs onCreate.
    /// </summary>
    public Draw GetDraw(DrawType type, long key, Action<Draw, object> onCreate, object para) => null;


    public Material material => null;

    public LineAlignment lineAlignment { get; set; } = LineAlignment.Bottom;
}

/// <summary>A node of fixed elements, one character each unless a group is given.</summary>
public sealed class FixedNode : NodeBase
{
    private readonly List<Element> _elements = new();
    private readonly float _height;

    /// <summary>
    /// Each width becomes an element of its own, so lines may break between them. With no widths
    /// the node starts empty, ready for Word.
    /// </summary>
    public FixedNode(Owner owner, float height, params float[] widths)
    {
        this.owner = owner;
        _height = height;
        foreach (float w in widths)
            _elements.Add(new Element(w));
    }

    /// <summary>
    /// Puts all widths into a single element, which the layout tries to keep on one line. Returns
    /// the node so that calls can be chained.
    /// </summary>
    public FixedNode Word(params float[] widths)
    {
        _elements.Add(new Element(new List<float>(widths)));
        return this;
    }

    public override float getWidth() => _elements.Sum(e => e.totalWidth);

    public override float getHeight() => _height;

    /// <summary>
    /// Hands out the node's own list, not a copy, and ignores ppu.
    /// </summary>
    public override void UpdateWidthList(out List<Element> widths, float ppu) => widths = _elements;

    protected override void ReleaseSelf() { }
}
