/*
 * Drives a scroll rect, a dropdown and an input field through simulated input and checks the state
 * they end in. A private Make method builds each widget from plain boxes at known screen
 * positions, so the tests can aim the pointer by coordinates. Input set on the engine's Input
 * object takes effect in the Step that follows, so the order of move, press and Step matters;
 * Click is different, as its result is read straight after it.
 */
using Engine;

namespace Platform.Tests.UI.EventSystems;

/// <summary>Scroll rect, dropdown and input field driven by simulated pointer and keys.</summary>
public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each test case, so widgets, pointer and focus do
    /// not carry over; Dispose ends the engine of that case.
    /// </summary>
    readonly EventSystemFixture _f = new();

    public void Dispose() => _f.Dispose();

    (ScrollRect Scroll, RectTransform Content) MakeScroll(ScrollRectMovementType type)
    {
        // The 600 high content at y = -400 has its top at 200, level with the top of the 200 high
        // view. It can therefore travel 400, from y = -400 (top shown) to y = 0 (bottom shown).
        var view = _f.Box("view", 100f, 100f, 200f, 200f);
        var scroll = view.AddComponent<ScrollRect>();
        var content = (RectTransform)_f.Box("content", 0f, -400f, 200f, 600f, view.Transform).Transform;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = type;
        return (scroll, content);
    }

    [Fact]
    public void DraggingMovesTheContentAndClampedEdgesHold()
    {
        var (scroll, content) = MakeScroll(ScrollRectMovementType.Clamped);
        _f.Engine.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        var input = _f.Engine.Input;
        // Each pointer change gets its own Step, so that the move, the press and the start of the
        // drag are seen in separate frames.
        input.MoveMouse(200f, 150f);
        _f.Engine.Step();
        input.PressMouse();
        _f.Engine.Step();
        // The drag begins past the threshold; it moves the content from there.
        input.MoveMouse(200f, 170f);
        _f.Engine.Step();
        // Only the 100 from 170 to 270 counts; the first 20 were spent on starting the drag.
        input.MoveMouse(200f, 270f);
        _f.Engine.Step();
        Assert.Equal(-400f + 100f, content.AnchoredPosition.y, 1);
        // Unclamped, this would carry the content far above y = 0. It stops where its bottom edge
        // meets the view's bottom.
        input.MoveMouse(200f, 1200f);
        _f.Engine.Step();
        Assert.Equal(0f, content.AnchoredPosition.y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        input.ReleaseMouse();
        _f.Engine.Step();
        // Half of the 400 travel puts the content at -200, and the setter applies it without a
        // Step.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(-200f, content.AnchoredPosition.y, 1);
    }

    [Fact]
    public void AnElasticContentSpringsBackAndTheWheelScrolls()
    {
        var (scroll, content) = MakeScroll(ScrollRectMovementType.Elastic);
        var positions = new List<Vector2>();
        scroll.OnValueChanged.AddListener(positions.Add);
        _f.Engine.Step();
        // This leaves a gap of 100 above the content, outside the allowed range. The spring needs
        // many frames, hence 120 steps and a comparison to whole units.
        content.AnchoredPosition = new Vector2(0f, -500f);
        _f.Engine.Step(120);
        Assert.Equal(-400f, content.AnchoredPosition.y, 0);
        Assert.NotEmpty(positions);

        _f.Engine.Input.MoveMouse(200f, 150f);
        // A negative wheel step scrolls towards the end, which means a larger y for the content.
        _f.Engine.Input.Scroll(-2f);
        _f.Engine.Step();
        Assert.True(content.AnchoredPosition.y > -400f, "the wheel moved the content up: " + content.AnchoredPosition.y);
    }

    Dropdown MakeDropdown()
    {
        var so = _f.Box("dropdown", 100f, 400f, 200f, 40f);
        var caption = _f.Box("caption", 0f, 0f, 200f, 40f, so.Transform);
        // The Image goes so that the Text added next is the caption's graphic.
        Engine.EngineObject.Destroy(caption.GetComponent<Image>());
        var captionText = caption.AddComponent<Text>();
        // The template hangs directly below the 40 high button, at y 280 to 400 on screen, with
        // its item in the top 40.
        var template = _f.Box("template", 0f, -120f, 200f, 120f, so.Transform);
        var item = _f.Box("item", 0f, 80f, 200f, 40f, template.Transform);
        var label = new SceneObject("label", typeof(RectTransform));
        label.Transform.SetParent(item.Transform, false);
        var itemText = label.AddComponent<Text>();
        // The label takes no pointer hits, so a click lands on the item's own box, which carries
        // the Toggle.
        itemText.RaycastTarget = false;
        item.AddComponent<Toggle>();
        // The template itself stays hidden; it only serves as the model for the list that opens.
        template.SetActive(false);
        var dd = so.AddComponent<Dropdown>();
        dd.Template = (RectTransform)template.Transform;
        dd.CaptionText = captionText;
        dd.ItemText = itemText;
        return dd;
    }

    [Fact]
    public void ADropdownShowsItsOptionAndChoosesFromTheOpenList()
    {
        var dd = MakeDropdown();
        var chosen = new List<int>();
        dd.OnValueChanged.AddListener(chosen.Add);
        // The caption follows at once, before any Step, and setting options raises no value event:
        // the list of chosen values later holds just the 1 from the click.
        dd.Options = new List<Dropdown.OptionData> { new("red"), new("green"), new("blue") };
        Assert.Equal("red", dd.CaptionText!.Content);
        _f.Engine.Step();

        _f.Engine.Click(150f, 420f);
        Assert.True(dd.IsExpanded);
        // Items are 40 high from y = 360 down: the second is at 320..360.
        _f.Engine.Click(150f, 340f);
        _f.Engine.Step();
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, dd.Value);
        Assert.Equal("green", dd.CaptionText.Content);
        Assert.Equal(new[] { 1 }, chosen);

        _f.Engine.Click(150f, 420f);
        Assert.True(dd.IsExpanded);
        // A click away from both button and list closes the list and leaves the value at 1.
        _f.Engine.Click(700f, 50f);
        _f.Engine.Step();
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, dd.Value);

        dd.ClearOptions();
        Assert.Equal("", dd.CaptionText.Content);
    }

    InputField MakeField(InputFieldContentType type)
    {
        var so = _f.Box("field", 100f, 100f, 200f, 40f);
        var label = new SceneObject("label", typeof(RectTransform));
        label.Transform.SetParent(so.Transform, false);
        var field = so.AddComponent<InputField>();
        field.TextComponent = label.AddComponent<Text>();
        field.ContentType = type;
        return field;
    }

    /// <summary>
    /// The integer field drops the letter and the dot, the decimal field keeps just the first dot,
    /// and the name field capitalises each word. A password is stored as typed while the label
    /// shows one asterisk per character.
    /// </summary>
    [Theory]
    [InlineData(InputFieldContentType.Standard, "ab1-c", "ab1-c", "ab1-c")]
    [InlineData(InputFieldContentType.IntegerNumber, "-12a.3", "-123", "-123")]
    [InlineData(InputFieldContentType.DecimalNumber, "1.2.3", "1.23", "1.23")]
    [InlineData(InputFieldContentType.Password, "secret", "secret", "******")]
    [InlineData(InputFieldContentType.Name, "ann lee", "Ann Lee", "Ann Lee")]
    public void TypedTextIsFilteredByTheContentType(InputFieldContentType type, string typed, string text, string shown)
    {
        var field = MakeField(type);
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        _f.Engine.Step();
        _f.Engine.Click(150f, 120f);
        Assert.True(field.IsFocused);
        _f.Engine.Input.Type(typed);
        _f.Engine.Step();
        Assert.Equal(text, field.Text);
        Assert.Equal(shown, field.TextComponent!.Content);
        // Return ends the edit: focus goes and the end event fires once, with the filtered text
        // rather than the typed one.
        _f.Engine.Input.TapKey(KeyCode.Return);
        _f.Engine.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { text }, ends);
    }

    [Fact]
    public void KeysEditAtTheCaretAndEscapeRestores()
    {
        var field = MakeField(InputFieldContentType.Standard);
        field.CharacterLimit = 5;
        field.Text = "abc";
        _f.Engine.Step();
        _f.Engine.Click(150f, 120f);
        // The arrow leaves the caret between b and c, so Backspace removes b and later typing goes
        // in at that place.
        _f.Engine.Input.TapKey(KeyCode.LeftArrow);
        _f.Engine.Step();
        _f.Engine.Input.TapKey(KeyCode.Backspace);
        _f.Engine.Step();
        Assert.Equal("ac", field.Text);
        // Two of the five characters are in use, so X, Y and Z fit and W is dropped.
        _f.Engine.Input.Type("XYZW");
        _f.Engine.Step();
        Assert.Equal("aXYZc", field.Text);
        // Escape brings back the text held when the field got focus, undoing the deletion and the
        // typing together.
        _f.Engine.Input.TapKey(KeyCode.Escape);
        _f.Engine.Step();
        Assert.Equal("abc", field.Text);
        Assert.False(field.IsFocused);
    }
}
