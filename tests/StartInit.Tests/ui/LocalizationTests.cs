/*
 * Tests text translation: the static Lang entry points, the table language ConfigLang, and the
 * components that translate labels, dropdowns and state data. The constructor installs a small
 * in-memory language as Lang.current, and Dispose puts the default back, since that static is
 * shared with other code in the process. Tests change the table between two calls to see whether a
 * component translates from a remembered source or from what it shows now.
 */
namespace StartInit.Tests.UI;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// A language backed by a dictionary that returns unknown texts unchanged. A null key would
    /// make the lookup throw, so Lang.To has to answer null by itself.
    /// </summary>
    sealed class TableLang : ILang
    {
        public readonly Dictionary<string, string> Table = new();
        /// <summary>
        /// Counts releases, so a test can tell whether a switch let go of the old language once,
        /// twice or not at all.
        /// </summary>
        public int Released;
        public string code => "t";
        public string res => "t";
        public Engine.Font defaultFont => null;
        public bool isDone => true;
        public int systemLanguage => 10;
        public string To(string value) => Table.TryGetValue(value, out var t) ? t : value;
        public void Release() => Released++;
    }

    readonly TableLang _lang = new();

    public LocalizationTests()
    {
        _lang.Table["12"] = "twelve";
        // The #r mark stands for a line break, which Lang.To puts in after the lookup.
        _lang.Table["你好"] = "hello#rworld";
        // The open brace at the end makes this an invalid format string, on which string.Format
        // throws.
        _lang.Table["有{0}个"] = "{0} items {";
        Lang.current = _lang;
    }

    public void Dispose() => Lang.current = Lang.defaultLang;

    /// <summary>
    /// With isRegn true a purely numeric text is left alone, so "12" stays; with false it is looked
    /// up. The #r mark is replaced even in a text the table does not hold.
    /// </summary>
    [Theory]
    [InlineData("12", true, "12")]
    [InlineData("12", false, "twelve")]
    [InlineData("你好", true, "hello\nworld")]
    [InlineData("无#r译", true, "无\n译")]
    [InlineData("", true, "")]
    [InlineData(null, true, null)]
    public void ToTranslatesAndBreaksLines(string value, bool isRegn, string expected)
        => Assert.Equal(expected, Lang.To(value, isRegn));

    [Fact]
    public void FormattedTranslationsShowAStrayBrace()
        => Assert.Equal("3 items {", Lang.To("有{0}个", 3));

    /// <summary>
    /// The list itself is changed and returned. Unlike single texts, its items keep the #r mark,
    /// and "12" is translated. A null list gives null.
    /// </summary>
    [Fact]
    public void ListItemsAreTranslatedInPlaceWithoutLineBreaks()
    {
        var list = new List<string> { "你好", "12" };
        Assert.Same(list, Lang.To(list));
        Assert.Equal(new[] { "hello#rworld", "twelve" }, list);
        Assert.Null(Lang.To((List<string>)null));
    }

    [Fact]
    public void TheDefaultLanguageIsChineseAndIsNeverReleasedBySwitching()
    {
        var def = Lang.defaultLang;
        Assert.Equal(("中文", "cn", 40), (def.code, def.res, def.systemLanguage));
        // Number 10 yields the shared default object, although that object reports 40 as its own
        // systemLanguage.
        Assert.Same(def, LangFactory.Create(10));
        Assert.Equal("English", LangFactory.GetLangDesc(10));
        Assert.Equal("简体中文", LangFactory.GetLangDesc(6));

        // Leaving _lang releases it once. Coming back from the default must not add to the count,
        // so it is still 1 at the end.
        Lang.SetLang(def);
        Assert.Equal(1, _lang.Released);
        Assert.True(Lang.isDefault);
        Lang.SetLang(_lang);
        Assert.False(Lang.isDefault);
        Assert.Equal(1, _lang.Released);
    }

    /// <summary>
    /// Releasing here would drop a language that stays in use, so setting the same object again
    /// must do nothing.
    /// </summary>
    [Fact]
    public void SettingTheCurrentLanguageAgainKeepsIt()
    {
        Lang.SetLang(Lang.current);
        Assert.Equal(0, _lang.Released);
        Assert.Same(_lang, Lang.current);
        Assert.Equal("hello\nworld", Lang.To("你好"));
    }

    /// <summary>
    /// The inputs hold a backslash followed by a letter, not real breaks; null turns into an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("a\\nb\\rc", "a\nb\rc")]
    [InlineData("plain", "plain")]
    public void CheckTurnsEscapesIntoBreaks(string value, string expected)
        => Assert.Equal(expected, ConfigLang.Check(value));

    /// <summary>
    /// The result is the index of the first Chinese character, or -1. In the third row the quote
    /// and bracket at 0 and 1 and the x at 2 are passed over, which gives 3.
    /// </summary>
    [Theory]
    [InlineData("abc\u3002", -1)]
    [InlineData("a中", 1)]
    [InlineData("\u201C\u3010x\u4E00", 3)]
    [InlineData(null, -1)]
    public void FirstCNSkipsWidePunctuation(string text, int expected)
        => Assert.Equal(expected, ConfigLang.FirstCN(text));

    [Fact]
    public void LangTextSetsItsTextFromTheKeyWhenCreated()
    {
        var obj = new Engine.SceneObject("label");
        // The object stays inactive until langId is set, because the component reads the key when
        // it wakes. Activating it is what triggers the translation.
        obj.SetActive(false);
        var text = obj.AddComponent<Engine.Text>();
        text.Content = "before";
        var lang = obj.AddComponent<Kp.LangText>();
        lang.langId = "12";
        obj.SetActive(true);
        Assert.Equal("twelve", text.Content);

        // Without a key the component has nothing to look up and must leave the text alone.
        var plain = new Engine.SceneObject("plain");
        var t2 = plain.AddComponent<Engine.Text>();
        t2.Content = "kept";
        plain.AddComponent<Kp.LangText>();
        Assert.Equal("kept", t2.Content);
        Engine.EngineObject.DestroyImmediate(obj);
        Engine.EngineObject.DestroyImmediate(plain);
    }

    [Fact]
    public void ATableLanguageWithoutAFontIsReadyAtOnce()
    {
        var lang = new ConfigLang(6, "中文", "en");
        Assert.Equal(("中文", "en", 6), (lang.code, lang.res, lang.systemLanguage));
        Assert.True(lang.isDone);
        Assert.Null(lang.defaultFont);
        Assert.Null(lang.font_asset);
        lang.cnToLang["a"] = "b";
        Assert.Equal("b", lang.To("a"));
        // Release empties the table, so "a" comes back untranslated, yet the language still counts
        // as ready.
        lang.Release();
        Assert.Equal("a", lang.To("a"));
        Assert.True(lang.isDone);
    }

    [Fact]
    public void LangComponentTranslatesTheTextsOfAStateRootInPlace()
    {
        var obj = new Engine.SceneObject("states");
        obj.SetActive(false);
        var root = obj.AddComponent<Kp.UI.State.StateRoot>();
        var data = new[]
        {
            new Kp.UI.State.ElementStateData { strValue = "你好" },
            new Kp.UI.State.ElementStateData { strValue = "12" },
            new Kp.UI.State.ElementStateData(),
        };
        // The null element must be skipped. Of the three states, the numeric one keeps its text
        // and the one without a text ends up as an empty string.
        root.elements = new List<Kp.UI.State.Element> { null, new Kp.UI.State.Element { stateData = data } };
        var comp = obj.AddComponent<Tarn.LangComponent>();
        comp.objs = new Engine.Component[] { root };
        try
        {
            comp.Set();
            Assert.Equal(new[] { "hello\nworld", "12", "" }, data.Select(d => d.strValue));

            // Nothing is remembered: the next switch translates what the root holds now.
            _lang.Table["hello\nworld"] = "again";
            comp.Set();
            Assert.Equal("again", data[0].strValue);
        }
        finally
        {
            Engine.EngineObject.DestroyImmediate(obj);
        }
    }

    [Fact]
    public void LangComponentTranslatesFromTheFirstTextItSaw()
    {
        var obj = new Engine.SceneObject("panel");
        var text = obj.AddComponent<Engine.Text>();
        var comp = obj.AddComponent<Tarn.LangComponent>();
        comp.objs = new Engine.Component[] { null, text };
        // UpdateAll works through this static list, so the component is entered by hand;
        // destroying the object has to take it out again.
        Tarn.LangComponent.Activites.Add(comp);
        try
        {
            // An empty text must not be remembered as the source, otherwise the real text set
            // below would never be translated.
            text.Content = "";
            Tarn.LangComponent.UpdateAll();
            Assert.Equal("", text.Content);

            text.Content = "你好";
            Tarn.LangComponent.UpdateAll();
            Assert.Equal("hello\nworld", text.Content);

            // Switching back translates from the remembered source, not from the shown text.
            _lang.Table["你好"] = "again";
            comp.Set();
            Assert.Equal("again", text.Content);
        }
        finally
        {
            Engine.EngineObject.DestroyImmediate(obj);
        }
        Assert.DoesNotContain(comp, Tarn.LangComponent.Activites);
    }

    [Fact]
    public void LangComponentTranslatesDropdownOptionsFromTheirFirstTextsAndKeepsButtonSprites()
    {
        var obj = new Engine.SceneObject("form");
        obj.SetActive(false);
        var dropdown = obj.AddComponent<Engine.Dropdown>();
        // Covers a translatable text, a number and an option without text, whose null has to stay
        // null.
        var options = new List<Engine.Dropdown.OptionData> { new() { Text = "你好" }, new() { Text = "7" }, new() };
        dropdown.Options = options;
        var button = obj.AddComponent<Engine.Button>();
        var pressed = Engine.Sprite.Create(new Engine.Texture2D(2, 2), new Engine.Rect(0, 0, 2, 2), Engine.Vector2.Zero);
        button.SpriteState = new Engine.SpriteState { PressedSprite = pressed };
        var comp = obj.AddComponent<Tarn.LangComponent>();
        comp.objs = new Engine.Component[] { dropdown, button };
        try
        {
            comp.Set();
            Assert.Equal(new[] { "hello\nworld", "7", null }, dropdown.Options.Select(o => o.Text));
            // Without a language atlas a sprite is its own language version.
            Assert.Same(pressed, button.SpriteState.PressedSprite);

            _lang.Table["你好"] = "again";
            // The option now shows "hello\nworld", which the table does not hold, so "again" can
            // only come from the remembered first text.
            comp.Set();
            Assert.Equal("again", dropdown.Options[0].Text);
        }
        finally
        {
            Engine.EngineObject.DestroyImmediate(obj);
        }
    }
}
