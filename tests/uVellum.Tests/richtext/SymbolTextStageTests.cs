/*
 * Runs rich texts, labels and link hovering in a headless scene and checks when they mark
 * themselves dirty, rebuild and draw. RichSceneTests supplies the screen, the canvas and Add, and
 * the test classes derive from it. ProbeText and ProbeLabel expose the dirty flags, and ProbeText
 * also logs the marks it receives; StageProbe lets a test act in the middle of a canvas update.
 * The usual order is to add a text, step the engine so that it settles, reset the counts, make one
 * change and then look at the marks or step again to see the result.
 */
using Engine;
using Engine.EventSystems;
using Platform.Headless;
using QON;

namespace uVellum.Tests.richtext;

/// <summary>A rich text that counts its dirty marks and geometry updates.</summary>
public class ProbeText : SymbolText
{
    public int AllDirty;
    public int Geometry;
    public readonly List<string> Calls = new();
    /// <summary>
    /// Above zero while SetLayoutDirty runs. SetVerticesDirty looks at it to tell a mark the layout
    /// made by itself from one asked for directly.
    /// </summary>
    private int _inLayout;

    public bool TextDirty => m_textDirty;

    public bool LayoutDirty => m_layoutDirty;

    public override void SetAllDirty()
    {
        AllDirty++;
        base.SetAllDirty();
    }

    protected override void UpdateGeometry()
    {
        Geometry++;
        base.UpdateGeometry();
    }

    // Vertex marks made by the layout mark itself are not recorded: only the ones asked for directly.
    public override void SetLayoutDirty()
    {
        // Noted before the base call, so that Calls keeps the order in which the marks were asked
        // for.
        Calls.Add("layout");
        _inLayout++;
        try { base.SetLayoutDirty(); }
        finally { _inLayout--; }
    }

    public override void SetVerticesDirty()
    {
        if (_inLayout == 0)
            Calls.Add("vertices");
        base.SetVerticesDirty();
    }

    /// <summary>
    /// Call it after the first step: adding and settling a text makes marks of its own.
    /// </summary>
    public void ResetCounts()
    {
        AllDirty = 0;
        Geometry = 0;
        Calls.Clear();
    }
}

public sealed class ProbeLabel : SymbolLabel
{
    public bool TextDirty => m_textDirty;
}

/// <summary>Runs an action inside one stage of the canvas update.</summary>
internal sealed class StageProbe : ICanvasElement
{
    private readonly CanvasUpdate _stage;
    private readonly Action _action;

    public StageProbe(Transform transform, CanvasUpdate stage, Action action)
    {
        Transform = transform;
        _stage = stage;
        _action = action;
    }

    public Transform Transform { get; }

    /// <summary>
    /// The registry passes the stage it is running, and the action runs only in the chosen one.
    /// </summary>
    public void Rebuild(CanvasUpdate executing)
    {
        if (executing == _stage)
            _action();
    }

    public void LayoutComplete() { }

    public void GraphicUpdateComplete() { }

    public bool IsDestroyed => false;
}

/// <summary>Headless scene: a 200x60 screen with a root canvas; texts sit at its bottom-left corner.</summary>
public abstract class RichSceneTests : IDisposable
{
    protected readonly RichTextFixture Fx = new();
    /// <summary>
    /// In the derived classes the plain name Engine means this field and not the namespace. It is
    /// set up before Canvas, so the engine exists when the first scene object is made.
    /// </summary>
    protected readonly HeadlessEngine Engine = new(200, 60);
    protected readonly SceneObject Canvas = new("Canvas", typeof(RectTransform), typeof(Canvas));

    public virtual void Dispose()
    {
        Engine.Dispose();
        Fx.Dispose();
    }

    protected T Add<T>(string markup, float width = 200, float height = 60) where T : SymbolText
    {
        var so = new SceneObject(typeof(T).Name, typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(Canvas.Transform, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(width, height);
        T text = so.AddComponent<T>();
        text.FontSize = 24;
        text.Alignment = TextAnchor.UpperLeft;
        // Content is used because a label refuses its text setter. With null markup the content is
        // left untouched.
        if (markup != null)
            text.Content = markup;
        return text;
    }
}

public sealed class SymbolTextSizeTests : RichSceneTests
{
    [Fact]
    public void Same_size_marks_only_the_layout_a_real_resize_also_the_vertices()
    {
        ProbeText text = Add<ProbeText>("aaaa bbbb cccc dddd eeee");
        Engine.Step();
        int lines = text.TextLines.Count;
        RectTransform rt = text.RectTransform;

        text.ResetCounts();
        // Moving the pivot changes the rectangle's position but not its size, so the glyphs can
        // stay and only the layout is marked.
        rt.Pivot = new Vector2(0.5f, 0.5f);
        Assert.Equal(new[] { "layout" }, text.Calls);

        text.ResetCounts();
        rt.SizeDelta = new Vector2(90, 60);
        // A real resize asks for the vertices itself, before the layout. The mark that the layout
        // makes on its own is not in the list.
        Assert.Equal(new[] { "vertices", "layout" }, text.Calls);
        Engine.Step();
        Assert.True(text.TextLines.Count > lines, "laid out again at the new width");
    }

    [Fact]
    public void During_a_layout_rebuild_only_a_real_resize_marks_the_layout()
    {
        ProbeText text = Add<ProbeText>("ab");
        Engine.Step();
        RectTransform rt = text.RectTransform;
        var seen = new List<string>();
        // The probe changes the rectangle while the canvas is in its layout stage, where marks
        // follow other rules than between steps.
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(new StageProbe(rt, CanvasUpdate.Layout, () =>
        {
            text.ResetCounts();
            rt.Pivot = new Vector2(0.5f, 0.5f);
            seen.Add(string.Join(",", text.Calls));
            rt.SizeDelta = new Vector2(150, 60);
            seen.Add(string.Join(",", text.Calls));
        }));
        Engine.Step();
        // Calls is not reset between the two changes, but the pivot change left it empty, so the
        // second entry belongs to the resize alone. In this stage the resize asks for no vertices
        // directly.
        Assert.Equal(new[] { "", "layout" }, seen);
    }

    [Fact]
    public void Align_by_geometry_moves_the_draw_offset_by_the_ink_shift()
    {
        ProbeText text = Add<ProbeText>("Tb");
        Engine.Step();
        Vector2 plain = text.renderCache.DrawOffset;
        text.AlignByGeometry = true;
        Engine.Step();
        var shift = new Vector2(0, 0);
        // The cache is asked for the shift with the same scale and first line height as the text,
        // starting from zero.
        text.renderCache.OnAlignByGeometry(ref shift, text.PixelsPerUnit, text.TextLines[0].y);
        // Without this check the next one would also pass if alignment did nothing at all.
        Assert.NotEqual(new Vector2(0, 0), shift);
        Assert.Equal(new Vector2(plain.x - shift.x, plain.y - shift.y), text.renderCache.DrawOffset);
    }
}

public sealed class SymbolTextLineTests : RichSceneTests
{
    /// <summary>
    /// Counts the bright pixels of the whole 200x60 screen, going by the red channel.
    /// </summary>
    private int Lit()
    {
        int n = 0;
        for (int y = 0; y < 60; y++)
            for (int x = 0; x < 200; x++)
                if (Engine.Renderer.GetPixel(x, y).r > 150)
                    n++;
        return n;
    }

    [Theory]
    [InlineData("#uabcd#u")]
    [InlineData("#eabcd#e")]
    public void Underline_and_strike_out_are_drawn_from_the_fonts_line_glyph(string markup)
    {
        SymbolText text = Add<SymbolText>("abcd");
        Engine.Step();
        int plain = Lit();
        text.text = markup;
        Engine.Step();
        float width = text.Nodes[0].getWidth();
        // The letters are the same in both pictures, so the extra pixels come from the line.
        // Pixels already lit by a letter are not counted twice, so a strike-out must add a run's
        // width beyond what it crosses.
        Assert.True(Lit() - plain >= width, $"line drawn: {Lit()} vs {plain}, run {width} wide");
    }
}

public sealed class SymbolLabelTests : RichSceneTests
{
    [Fact]
    public void Setting_text_is_not_supported()
    {
        // No markup is given, so the label keeps its initial state and the limit of 30 elements is
        // its default.
        ProbeLabel label = Add<ProbeLabel>(null);
        var e = Assert.Throws<NotSupportedException>(() => label.text = "x");
        Assert.Equal("text", e.Message);
        Assert.Equal(30, label.MaxElement);
    }

    [Fact]
    public void A_label_parses_its_text_only_when_its_layout_is_marked()
    {
        ProbeLabel label = Add<ProbeLabel>("#Rab");
        Engine.Step();
        Assert.Equal("ab", ((TextNode)Assert.Single(label.Nodes)).d_text);

        // On a label neither of these marks raises the text flag; only the layout mark below does.
        label.SetTextDirty();
        label.SetVerticesDirty();
        Assert.False(label.TextDirty);
        Engine.Step();

        label.SetLayoutDirty();
        Assert.True(label.TextDirty);
        Engine.Step();
        Assert.False(label.TextDirty);
        // Still a single node: parsing again replaced the old nodes and did not add to them.
        Assert.Equal("ab", ((TextNode)Assert.Single(label.Nodes)).d_text);
    }

    [Fact]
    public void A_rich_texts_layout_mark_leaves_its_text_stage()
    {
        ProbeText text = Add<ProbeText>("ab");
        Engine.Step();
        // The counterpart of the label test: on a rich text the same call raises the layout flag
        // alone.
        text.SetLayoutDirty();
        Assert.True(text.LayoutDirty);
        Assert.False(text.TextDirty);
    }
}

public sealed class SymbolTextFontTests : RichSceneTests
{
    /// <summary>
    /// Shares the default font's data but is a font object of its own, so rebuilds can be told
    /// apart by reference.
    /// </summary>
    private readonly Font _other = new("Other", Font.Default.Data);

    /// <summary>
    /// The base class has already made the fixture, which sets this lookup to null, so the
    /// assignment here stands. The fixture clears it again when disposed.
    /// </summary>
    public SymbolTextFontTests() => Tools.s_get_font = n => n == "Other" ? _other : null;

    /// <summary>Requests ever larger glyphs of the font until its atlas is rebuilt.</summary>
    private void RebuildAtlas()
    {
        bool rebuilt = false;
        // The event is static and reports any font, so the handler answers only to _other and is
        // taken off in the finally block.
        void OnRebuilt(Font f) => rebuilt |= ReferenceEquals(f, _other);
        Font.TextureRebuilt += OnRebuilt;
        try
        {
            // Sizes run from 40 to 400 in steps of 40, at most ten requests. Stopping at the first
            // rebuild keeps the expected count at one mark per user.
            for (int size = 40; size <= 400 && !rebuilt; size += 40)
                _other.RequestCharactersInTexture("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz", size);
        }
        finally
        {
            Font.TextureRebuilt -= OnRebuilt;
        }
        Assert.True(rebuilt, "atlas rebuilt");
    }

    /// <summary>
    /// Three texts that differ in how they use the font: inner by markup only, unrelated not at
    /// all, own both as its base font and in markup. The step and the resets leave them settled
    /// with empty counts.
    /// </summary>
    private (ProbeText Inner, ProbeText Unrelated, ProbeText Own) Three()
    {
        ProbeText inner = Add<ProbeText>("ab#fOthercd");
        ProbeText unrelated = Add<ProbeText>("ab");
        ProbeText own = Add<ProbeText>("cd#fOtheref");
        own.Font = _other;
        Engine.Step();
        Assert.True(inner.isUsedFont(_other));
        inner.ResetCounts();
        unrelated.ResetCounts();
        own.ResetCounts();
        return (inner, unrelated, own);
    }

    [Fact]
    public void A_rebuild_of_a_markup_font_marks_exactly_its_users_once_each()
    {
        var (inner, unrelated, own) = Three();
        RebuildAtlas();
        // own uses the font in two ways and must still be marked once, not twice.
        Assert.Equal((1, 0, 1), (inner.AllDirty, unrelated.AllDirty, own.AllDirty));
        Engine.Step();
        Assert.Equal(1, inner.Geometry);
    }

    [Fact]
    public void A_rebuild_inside_the_graphic_rebuild_builds_the_vertices_at_once()
    {
        var (inner, unrelated, own) = Three();
        // The rebuild happens while the canvas is rebuilding graphics. The users then update their
        // geometry within the same step, and AllDirty stays at 0 because no full mark is made.
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(
            new StageProbe(Canvas.Transform, CanvasUpdate.PreRender, RebuildAtlas));
        Engine.Step();
        Assert.Equal((1, 0, 1), (inner.Geometry, unrelated.Geometry, own.Geometry));
        Assert.Equal(0, inner.AllDirty);
    }

    [Fact]
    public void A_spacing_change_marks_the_users_that_follow_the_table()
    {
        var (inner, unrelated, own) = Three();
        // With a word spacing of its own this text no longer depends on the font's table, so the
        // change passes it by. inner has none and is marked.
        own.wordSpacing = 2;
        SymbolText.OnFontWordSpaceing(_other);
        Assert.Equal((1, 0, 0), (inner.AllDirty, unrelated.AllDirty, own.AllDirty));
    }
}

public sealed class SymbolTextHoverTests : RichSceneTests
{
    private readonly SymbolText _text;
    private readonly SymbolTextEvent _events;

    public SymbolTextHoverTests()
    {
        _ = new SceneObject("EventSystem", typeof(EventSystem), typeof(StandaloneInputModule));
        _text = Add<SymbolText>("go #hshop{buy}#h", 160, 60);
        _events = _text.SceneObject.AddComponent<SymbolTextEvent>();
        // The pointer starts at x 190, outside the 160 wide text, so nothing is hovered at first.
        Engine.Input.MoveMouse(190, 30);
        Engine.Step();
        // Set after the step, because Link reads the second node and the nodes exist only once the
        // text has been parsed.
        Link.hoveColor = Color.Red;
    }

    private HyperlinkNode Link => (HyperlinkNode)_text.Nodes[1];

    private Vector2 Centre(int record)
    {
        Rect r = _text.renderCache[record].rect;
        // Record rectangles count y down from the top of the text, the mouse counts up from the
        // bottom of the 60 high screen. A record at y 0 and 24 high gives 60 - 12 = 48. Across,
        // the point is 3 units inside the left edge, not the middle.
        return new Vector2(r.x + 3, 60 - (r.y + r.height / 2));
    }

    private void MoveTo(Vector2 p)
    {
        Engine.Input.MoveMouse(p.x, p.y);
        Engine.Step();
    }

    /// <summary>
    /// Scans only the 160 columns of the text. Green and blue must be low as well, so white letters
    /// do not count as red.
    /// </summary>
    private int RedPixels()
    {
        int n = 0;
        for (int y = 0; y < 60; y++)
            for (int x = 0; x < 160; x++)
            {
                Color32 c = Engine.Renderer.GetPixel(x, y);
                if (c.r > 150 && c.g < 80 && c.b < 80) n++;
            }
        return n;
    }

    [Fact]
    public void The_pointer_enters_and_leaves_a_link_through_the_event_system()
    {
        Assert.Equal(0, RedPixels());
        MoveTo(Centre(1));
        Assert.True(Link.isEnter);
        Assert.Same(Link, _events.hoverData?.node);
        Assert.True(RedPixels() > 20, "hover colour drawn");

        MoveTo(Centre(0));
        Assert.False(Link.isEnter);
        // Record 0 is the plain run "go ", so the pointer has left the link without leaving the
        // text.
        Assert.IsNotType<HyperlinkNode>(_events.hoverData?.node);
        Assert.Equal(0, RedPixels());

        MoveTo(Centre(1));
        // Going from the link straight out of the text must end the hover too, this time with no
        // record left under the pointer.
        MoveTo(new Vector2(190, 30));
        Assert.False(Link.isEnter);
        Assert.Null(_events.hoverData);
    }

    [Fact]
    public void Disabling_or_a_relayout_under_the_pointer_leaves_the_link()
    {
        MoveTo(Centre(1));
        Assert.True(Link.isEnter);
        // Disabling ends the hover at once, with no step in between.
        _events.Enabled = false;
        Assert.False(Link.isEnter);

        _events.Enabled = true;
        MoveTo(Centre(1));
        MoveTo(Centre(1));
        Assert.True(Link.isEnter);
        // A narrower rect re-lays the text out: the link moves away from under the pointer.
        _text.RectTransform.SizeDelta = new Vector2(40, 60);
        // Two steps leave time both for the layout to move the link and for the pointer to be
        // tested against the new place, whichever comes first within a step.
        Engine.Step();
        Engine.Step();
        Assert.NotSame(Link, _events.hoverData?.node);
        Assert.False(Link.isEnter);
    }
}
