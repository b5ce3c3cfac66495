/*
 * Checks that templates parsed by TemplateText.Parse resolve links to places inside themselves and
 * build nested lists and objects. Two tests share one template: they parse it, instantiate it, and
 * compare the fields of Holder with objects looked up by path in the same copy. The theory feeds
 * Parse one bad member at a time and reads the exception text. xUnit makes a new instance of the
 * class per test, so each test has its own HeadlessEngine.
 */
using Engine;
using Engine.Bundles;
using Platform.Headless;

namespace Platform.Tests.Bundles;

/// <summary>Template members that point inside the template ("&amp;PATH") and nested lists and objects.</summary>
public sealed class TemplateTextLinkTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Serializable]
    public sealed class Entry
    {
        public string label = "";
        public EngineObject target;
        public int[] numbers;
        public Color32 tint;
    }

    public sealed class Holder : Behaviour
    {
        public Text caption;
        public SceneObject panel;
        public EngineObject anything;
        public List<Entry> entries;
        public Entry single;
        public Button[] buttons;
        public string seenAtCreation;

        /// <summary>
        /// Records what the link held when the created hook ran; a link set only afterwards would
        /// leave "none" here instead of "hello".
        /// </summary>
        protected override void OnCreated() => seenAtCreation = caption ? caption.Content : "none";
    }

    /// <summary>
    /// Links name objects that come later in the text, such as Panel and Ok, so they can be
    /// resolved only once those are known; "&amp;.:Engine.Button" leads back to Root itself.
    /// </summary>
    private const string Text = """
        object Root
          component Platform.Tests.Bundles.TemplateTextLinkTests+Holder
            caption &Panel/Caption
            panel &Panel
            anything &Panel/Caption:Engine.Text
            entries
              item
                label first
                target &Panel
                numbers
                  item 1
                  item 2
              item
                label second
                tint 10 20 30
            single
              label alone
            buttons
              item &Ok
              item &.:Engine.Button
          component Engine.Button
          object Panel
            object Caption
              component Engine.Text
                Content hello
          object Ok
            component Engine.Button
        """;

    [Fact]
    public void LinksPointAtTheCopiesAndAreSetBeforeCreation()
    {
        var template = TemplateText.Parse(Text)[0];
        var copy = template.Instantiate();
        var holder = copy.GetComponent<Holder>()!;
        var panel = copy.Transform.Find("Panel")!.SceneObject;
        var caption = copy.Transform.Find("Panel/Caption")!.SceneObject.GetComponent<Text>();

        Assert.Same(caption, holder.caption);
        Assert.Same(panel, holder.panel);
        // The field is a plain EngineObject, so the ":Engine.Text" suffix of the link is what
        // picks the component over its object.
        Assert.Same(caption, holder.anything);
        Assert.Equal("hello", holder.seenAtCreation);
        Assert.Same(copy.Transform.Find("Ok")!.SceneObject.GetComponent<Button>(), holder.buttons[0]);
        Assert.Same(copy.GetComponent<Button>(), holder.buttons[1]);
    }

    [Fact]
    public void NestedListsAndObjectsAreBuilt()
    {
        var template = TemplateText.Parse(Text)[0];
        var holder = template.Instantiate().GetComponent<Holder>()!;

        Assert.Equal(new[] { "first", "second" }, holder.entries.Select(e => e.label));
        Assert.Equal(new[] { 1, 2 }, holder.entries[0].numbers);
        Assert.Same(holder.panel, holder.entries[0].target);
        // The template writes three numbers only, and alpha comes out as 255.
        Assert.Equal(new Color32(10, 20, 30, 255), holder.entries[1].tint);
        Assert.Equal("alone", holder.single.label);
    }

    [Theory]
    [InlineData("caption &Missing", "no object Missing")]
    [InlineData("caption &Panel", "has no Text")]
    [InlineData("panel &Panel/Caption:No.Such.Type", "unknown component type")]
    [InlineData("entries\n      label stray", "\"item\" lines")]
    public void BadLinksAndListsAreFormatErrors(string member, string message)
    {
        // A line break inside member is inserted as it stands, so the stray label brings its own
        // six spaces to land one level below "entries", which sits at four.
        string text = $"""
            object Root
              component Platform.Tests.Bundles.TemplateTextLinkTests+Holder
                {member}
              object Panel
                object Caption
                  component Engine.Text
            """;
        var e = Assert.Throws<BundleFormatException>(() => TemplateText.Parse(text));
        Assert.Contains(message, e.Message);
    }
}
