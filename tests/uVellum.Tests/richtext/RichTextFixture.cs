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
        c.Clear();
        c.font = Font.Default;
        c.fontSize = 20;
        return c;
    }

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

        public int Refs;

        public void AddRef() => Refs++;

        public void SubRef() => Refs--;

        /// <summary>The loaded picture; null until the test "loads" it.</summary>
        public Sprite Picture;

        public Sprite Get() => Picture;
    }
}
