/*
 * Supplies the shared ground for the rich text tests. The constructor points the static lookups in
 * Tools at the dictionaries here and starts listening to the log; Dispose clears the lookups and
 * stops listening. Because these hooks are static, a test must dispose its fixture before another
 * one is made. Style, Parse and OnCanvas build the inputs: a default style, a parsed node list and
 * a text in a scene.
 */
using Engine;
using QON;

namespace uVellum.Tests.richtext;

/// <summary>Installs small lookups (sprite "a" 40x20, cartoons "01" and "ab") and records errors.</summary>
public sealed class RichTextFixture : IDisposable
{
    public readonly List<string> Errors = new();
    public readonly Dictionary<string, FakeSprite> Sprites = new();
    public readonly Dictionary<string, Cartoon> Cartoons = new();

    public RichTextFixture()
    {
        Sprites["a"] = new FakeSprite(40, 20);
        Cartoons["01"] = new Cartoon { name = "01", width = 30, height = 20, frames = Array.Empty<Cartoon.Frame>() };
        // The lookup reads the dictionary at call time, so a test may add sprites later. A null
        // name is looked up as "", because a dictionary refuses null keys.
        Tools.s_get_sprite = n => Sprites.TryGetValue(n ?? "", out FakeSprite s) ? s : null;
        Tools.s_get_cartoon = n => Cartoons.TryGetValue(n, out Cartoon c) ? c : null;
        Tools.s_get_font = null;
        SymbolTextInit.Loader = () => null;
        SymbolTextInit.Reset();
        EngineLog.EchoToConsole = false;
        App.LogMessage += OnLog;
    }

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        // Everything above a plain log line is kept, so warnings land in Errors too.
        if (type != LogType.Log)
            Errors.Add(condition);
    }

    public void Dispose()
    {
        App.LogMessage -= OnLog;
        Tools.s_get_sprite = null;
        Tools.s_get_cartoon = null;
        Tools.s_get_font = null;
        SymbolTextInit.Reset();
        ColorConst.ClearUser();
    }

    public static TextParser.Config Style()
    {
        var c = new TextParser.Config();
        // Clear comes first, so that the font and size set after it stand.
        c.Clear();
        c.font = Font.Default;
        c.fontSize = 20;
        return c;
    }

    /// <summary>
    /// A text of <paramref name="width"/> x <paramref name="height"/> on a fresh canvas, its lower-left corner at
    /// <paramref name="at"/> from the canvas's lower left, laid out from its upper left.
    /// </summary>
    public static SymbolText OnCanvas(float width, float height, int fontSize, Vector2 at = default)
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var so = new SceneObject("Rich", typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(canvas.Transform, false);
        // With anchors and pivot at the lower left, the anchored position is the offset from the
        // canvas corner and SizeDelta is the plain size.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = at;
        rt.SizeDelta = new Vector2(width, height);
        var text = so.AddComponent<SymbolText>();
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.UpperLeft;
        return text;
    }

    /// <summary>
    /// Parses only: no lines or positions are worked out.
    /// </summary>
    public List<NodeBase> Parse(string text, Func<TagAttributes, IExternalNode> external = null)
    {
        var list = new List<NodeBase>();
        new TextParser().parser(new EmptyOwner(), text, Style(), list, external);
        return list;
    }

    public sealed class FakeSprite : ISprite
    {
        public FakeSprite(int w, int h) { width = w; height = h; }

        public int width { get; }

        public int height { get; }

        /// <summary>
        /// Goes up with AddRef and down with SubRef, so a test can check that the two balance.
        /// </summary>
        public int Refs;

        public void AddRef() => Refs++;

        public void SubRef() => Refs--;

        /// <summary>The loaded picture; null until the test "loads" it.</summary>
        public Sprite Picture;

        public Sprite Get() => Picture;
    }
}
