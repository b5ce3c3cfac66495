/*
 * Checks how template text becomes components: members set through fields and property setters,
 * nested blocks for lists, arrays and records, and references starting with $ that point into the
 * object tree. The component types at the top exist to be named in those texts, and each has
 * members that reveal how a value arrived. Parse takes the first root object of a text, and the
 * tests then compare members or expect a BundleFormatException with a given message.
 */
using Engine;
using Engine.Bundles;
using Platform.Headless;

namespace Platform.Tests.Bundles;

/// <summary>A component with records, lists and references, as state machines and similar scene data have them.</summary>
public sealed class BlockHolder : Behaviour
{
    public List<BlockRecord> records;
    public BlockRecord[] array;
    /// <summary>
    /// Starts with a label so that a block that sets only the count shows whether the record is
    /// filled in place or replaced by a new one.
    /// </summary>
    public BlockRecord single = new() { label = "kept" };
    public EngineObject target;
    /// <summary>
    /// A reference to a plain object has to be turned into that object's Button here, since the
    /// member's type asks for a component.
    /// </summary>
    public Button button;
    public string[] names;
    public List<EngineObject> targets;
    public Color32 tint;
}

/// <summary>Properties of value, reference and enum types, one overridden and one whose setter refuses a value.</summary>
public class PropertyHolder : Behaviour
{
    /// <summary>
    /// Each recording setter adds its name, which tells the tests which override ran and in what
    /// order.
    /// </summary>
    public readonly List<string> Calls = new();
    public Vector2 Offset { get; set; }
    public string Title { get; set; } = "";
    public TextAnchor Anchor { get; set; }
    public virtual int Level { get => LevelSet; set { Calls.Add("base"); LevelSet = value; } }
    public int LevelSet;
    /// <summary>
    /// Throws on zero and below, which lets a test see how a failure inside a setter reaches the
    /// caller.
    /// </summary>
    public int Positive { get => 0; set => Calls.Add(value > 0 ? "positive" : throw new ArgumentOutOfRangeException(nameof(value))); }
}

public sealed class DerivedPropertyHolder : PropertyHolder
{
    /// <summary>
    /// Stores ten times the value, so a 3 in the text ends as 30 when the override runs and as 3
    /// when the base setter does.
    /// </summary>
    public override int Level { get => LevelSet; set { Calls.Add("derived"); LevelSet = value * 10; } }
}

[Serializable]
public class BlockRecord
{
    /// <summary>
    /// An item without any lines still yields a record built by its constructor, with this empty
    /// label.
    /// </summary>
    public string label = string.Empty;
    public int count;
    public EngineObject target;
    public BlockRecord[] children;
}

public sealed class TemplateTextBlockTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Inside this class the simple name Holder means this string and not the component type Holder
    /// of the same namespace.
    /// </summary>
    private const string Holder = "Platform.Tests.Bundles.BlockHolder";

    private static Template Parse(string text) => TemplateText.Parse(text)[0];

    [Fact]
    public void PropertiesAreSetThroughTheirOwnSettersAsReflectionWould()
    {
        const string text = """
            object A
              component Platform.Tests.Bundles.DerivedPropertyHolder
                Offset 1.5 -2
                Title hello
                Anchor MiddleRight
                Level 3
                Positive 4
            object B
              component Platform.Tests.Bundles.PropertyHolder
                Level 3
            """;
        // Twice: the second parse takes the setters made by the first.
        for (int round = 0; round < 2; round++)
        {
            // The text covers a derived and a base component with the same Level line, so a setter
            // kept for one type and wrongly used for the other would show in Calls.
            var parsed = TemplateText.Parse(text);
            var a = parsed[0].Root.GetComponent<DerivedPropertyHolder>();
            Assert.Equal(new Vector2(1.5f, -2), a.Offset);
            Assert.Equal("hello", a.Title);
            Assert.Equal(TextAnchor.MiddleRight, a.Anchor);
            Assert.Equal(30, a.LevelSet);
            Assert.Equal(new[] { "derived", "positive" }, a.Calls);
            var b = parsed[1].Root.GetComponent<PropertyHolder>();
            Assert.Equal(3, b.LevelSet);
            Assert.Equal(new[] { "base" }, b.Calls);
        }
        // An exception from a setter arrives wrapped, as a call through reflection would wrap it,
        // and is not turned into a format error.
        var refused = Assert.Throws<System.Reflection.TargetInvocationException>(() => TemplateText.Parse("""
            object C
              component Platform.Tests.Bundles.PropertyHolder
                Positive -1
            """));
        Assert.IsType<ArgumentOutOfRangeException>(refused.InnerException);
    }

    [Fact]
    public void BlocksFillListsArraysAndRecordsAndDollarPathsPointIntoTheTree()
    {
        // $Later and $Panel are declared below the component that names them, so references can be
        // resolved only after the whole tree is read. A colon picks a component on the object, by
        // full or by short type name, and a lone $ leads to the dialog itself.
        var t = Parse($"""
            object Dialog
              component {Holder}
                records
                  item
                    label first
                    count 2
                    target $Panel/Ok
                  item
                    label second
                    target $Panel/Ok:Engine.Button
                    children
                      item
                        label inner
                        target $
                array
                  item
                names
                  item one
                  item two words
                targets
                  item $Panel
                  item $Panel/Ok:Button
                single
                  count 5
                target $Later
                button $Panel/Ok
                tint 255 0 10
              object Panel
                object Ok
                  component Engine.Button
              object Later
            """);
        var root = t.Root;
        var h = root.GetComponent<BlockHolder>();
        var ok = root.Transform.Find("Panel/Ok").SceneObject;
        var okButton = ok.GetComponent<Button>();

        Assert.Equal(new[] { "first", "second" }, h.records.Select(r => r.label));
        Assert.Equal(2, h.records[0].count);
        Assert.Same(ok, h.records[0].target);
        Assert.Same(okButton, h.records[1].target);
        Assert.Same(root, h.records[1].children.Single().target);
        Assert.Equal("inner", h.records[1].children[0].label);
        // The array block holds one bare item, which gives one record with default values.
        Assert.Equal(string.Empty, h.array.Single().label);
        Assert.Equal(new[] { "one", "two words" }, h.names);
        Assert.Same(root.Transform.Find("Panel").SceneObject, h.targets[0]);
        Assert.Same(okButton, h.targets[1]);
        // The label survives from the field's initializer and only the count comes from the text,
        // so the existing record was filled in place.
        Assert.Equal(("kept", 5), (h.single.label, h.single.count));
        Assert.Same(root.Transform.Find("Later").SceneObject, h.target);
        Assert.Same(okButton, h.button);
        // The text gives three numbers, and the missing alpha becomes 255.
        Assert.Equal(new Color32(255, 0, 10, 255), h.tint);
    }

    [Fact]
    public void AnInstantiatedCopyPointsAtItsOwnObjects()
    {
        var t = Parse($"""
            object Dialog
              component {Holder}
                records
                  item
                    target $Panel
              object Panel
            """);
        var copy = t.Instantiate();
        var h = copy.GetComponent<BlockHolder>();
        // The reference sits inside a record in a list, so copying has to follow nested data. If
        // it did not, the copy would point at the template's Panel.
        Assert.Same(copy.Transform.Find("Panel").SceneObject, h.records[0].target);
    }

    /// <summary>
    /// The cases cover block structure, references whose target or component is absent, a colour
    /// part above 255, and values or blocks on members that cannot take them.
    /// </summary>
    [Theory]
    [InlineData("    records\n      label x\n", "expected item")]
    [InlineData("    records\n      item\n          label x\n", "bad indent")]
    [InlineData("    target $Nowhere\n", "no object Nowhere")]
    [InlineData("    button $.\n", "has no Button")]
    [InlineData("    target $.:Engine.Image\n", "has no component Engine.Image")]
    [InlineData("    tint 256 0 0\n", "is not a byte")]
    [InlineData("    tint\n      item\n", "take no block")]
    [InlineData("    names\n      item\n        label x\n", "take no block")]
    [InlineData("    single x\n      count 1\n", "takes no value")]
    public void MalformedBlocksAndReferencesAreFormatErrors(string members, string message)
    {
        var e = Assert.Throws<BundleFormatException>(() => Parse($"object Dialog\n  component {Holder}\n" + members));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The layer cases include 2147483648, one past the largest int, which must end as the same
    /// format error as -1, 32 and text, and not as an overflow exception.
    /// </summary>
    [Theory]
    [InlineData("  layer 2147483648\n", "bad layer")]
    [InlineData("  layer -1\n", "bad layer")]
    [InlineData("  layer 32\n", "bad layer")]
    [InlineData("  layer x\n", "bad layer")]
    [InlineData("  active maybe\n", "bad active")]
    [InlineData("  position 1 q\n", "is not a number")]
    // A type of the runtime's core library is found, last, and is no component.
    [InlineData("  component System.String\n", "System.String is not a component")]
    [InlineData("  component Engine.NoSuchComponent\n", "unknown component type Engine.NoSuchComponent")]
    public void MalformedObjectStatementsAreFormatErrors(string statement, string message)
    {
        // The statement stands directly under the root object, at an indent of two spaces, where
        // layer, active, position and component lines belong.
        var e = Assert.Throws<BundleFormatException>(() => Parse("object Dialog\n" + statement));
        Assert.Contains(message, e.Message);
    }
}
