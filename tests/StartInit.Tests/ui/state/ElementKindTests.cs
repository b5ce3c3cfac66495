/*
 * Checks what kinds of state element write to their targets and what their agents read back. The
 * Cases table feeds two theories: one applies a row's entry through a root and captures it again
 * with Init, the other runs the same rows with a null target. The facts after them cover what a
 * row cannot hold, such as kinds without an agent, wrong assets, nested or cyclic roots and
 * elements owned by one state. The usual path is to build a StateWorld, make a root with named
 * states, add elements with one entry per state, and switch the root by index.
 */
using System.Globalization;
using Engine;
using Kp.UI.State;
using Kind = Kp.UI.State.Type;

namespace StartInit.Tests.UI.State;

public class ElementKindTests
{
    // One row per kind: the target, the entry applied, what the target shows afterwards and what Init reads back.
    public sealed record Case(
        Kind Kind,
        Func<EngineObject> Target,
        ElementStateData Entry,
        Func<EngineObject, object> Shown,
        Func<ElementStateData, object> Captured,
        string Expected)
    {
        /// <summary>
        /// Replaces the text a record builds from all its members, so a theory row is listed by its
        /// kind. The two UText rows therefore print the same name.
        /// </summary>
        public override string ToString() => Kind.ToString();
    }

    static readonly Sprite s_sprite = Sprite.Create(new Texture2D(32, 16), new Rect(0, 0, 32, 16), new Vector2(0.5f, 0.5f));
    static readonly Font s_font = new Font("f", null);
    static readonly Material s_material = new Material(Shader.Create("UI/Test"));

    /// <summary>
    /// The start size of 50 by 60 differs from the width of 120 and height of 80 that the rows
    /// write, so an agent that did nothing would fail.
    /// </summary>
    static RectTransform Rect()
    {
        var parent = new SceneObject("parent").AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(400, 300);
        var child = new SceneObject("child", parent).AddComponent<RectTransform>();
        child.SizeDelta = new Vector2(50, 60);
        return child;
    }

    static Image NewImage() => new SceneObject("img").AddComponent<Image>();
    static Text NewText() => new SceneObject("txt").AddComponent<Text>();

    /// <summary>
    /// Gives bools, numbers and vectors one text form, so they can share the Expected column. The
    /// invariant culture keeps 0.5 from becoming 0,5 under another locale.
    /// </summary>
    static string S(object o) => Convert.ToString(o, CultureInfo.InvariantCulture);

    /// <summary>
    /// Where a kind uses part of a value, the row guards the rest too. PosY starts at (4, 5, 6),
    /// takes 9 from vector3.x and must end at (4, 9, 6). AnchoredPos adds the captured z to y, so
    /// capturing the entry's 7 would give 13 instead of 6. Rect reads vector4 as left, right, top,
    /// bottom: (10, 20, 30, 40) becomes OffsetMin (10, 40) and OffsetMax (-20, -30). Rotate adds
    /// Vector3.Zero because -0 + 0 is 0, which keeps a minus sign out of the text.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new(Kind.Go, () => new SceneObject("go"), new() { isEnable = false },
            t => ((SceneObject)t).ActiveSelf, e => e.isEnable, "False"),
        new(Kind.UImage, NewImage, new() { obj = s_sprite },
            t => ((Image)t).Sprite.Name, e => ((Sprite)e.obj).Name, s_sprite.Name),
        new(Kind.UText, NewText, new() { strValue = "a#rb" },
            t => ((Text)t).Content, e => e.strValue, "a\nb"),
        new(Kind.UText, NewText, new() { strValue = "123" },
            t => ((Text)t).Content, e => e.strValue, "123"),
        new(Kind.UTextFont, NewText, new() { obj = s_font, intValue = 31 },
            t => $"{((Text)t).Font.Name} {((Text)t).FontSize}", e => $"{((Font)e.obj).Name} {e.intValue}", "f 31"),
        new(Kind.UAlpha, NewImage, new() { vector3 = new Vector3(0.25f, 0, 0) },
            t => ((Graphic)t).Color, e => new Color(1, 1, 1, e.vector3.x), "RGBA(1.000, 1.000, 1.000, 0.250)"),
        new(Kind.UWidth, Rect, new() { vector3 = new Vector3(120, 0, 0) },
            t => ((RectTransform)t).Rect.width, e => e.vector3.x, "120"),
        new(Kind.UHeight, Rect, new() { vector3 = new Vector3(80, 0, 0) },
            t => ((RectTransform)t).Rect.height, e => e.vector3.x, "80"),
        new(Kind.UColor, NewImage, new() { color32 = new Color32(255, 0, 51, 102) },
            t => ((Graphic)t).Color, e => (Color)e.color32, "RGBA(1.000, 0.000, 0.200, 0.400)"),
        new(Kind.UMaterial, NewImage, new() { obj = s_material },
            t => ((Graphic)t).Material.Name, e => ((Material)e.obj).Name, s_material.Name),
        new(Kind.Behaviour, () => new SceneObject("b").AddComponent<Button>(), new() { isEnable = false },
            t => ((Behaviour)t).Enabled, e => e.isEnable, "False"),
        new(Kind.Graphic, NewImage, new() { isEnable = false },
            t => ((Graphic)t).RaycastTarget, e => e.isEnable, "False"),
        new(Kind.Pos, () => new SceneObject("p").Transform, new() { vector3 = new Vector3(1, 2, 3) },
            t => ((Transform)t).LocalPosition, e => e.vector3, "(1.00, 2.00, 3.00)"),
        new(Kind.PosY, () => { var t = new SceneObject("p").Transform; t.LocalPosition = new Vector3(4, 5, 6); return t; },
            new() { vector3 = new Vector3(9, 0, 0) },
            t => ((Transform)t).LocalPosition, e => new Vector3(4, e.vector3.x, 6), "(4.00, 9.00, 6.00)"),
        new(Kind.AnchoredPos, Rect, new() { vector3 = new Vector3(5, 6, 7) },
            t => ((RectTransform)t).AnchoredPosition, e => new Vector2(e.vector3.x, e.vector3.y) + new Vector2(0, e.vector3.z), "(5.00, 6.00)"),
        new(Kind.Rect, Rect, new() { vector4 = new Vector4(10, 20, 30, 40) },
            t => $"{((RectTransform)t).OffsetMin} {((RectTransform)t).OffsetMax}",
            e => $"{new Vector2(e.vector4.x, e.vector4.w)} {new Vector2(-e.vector4.y, -e.vector4.z)}", "(10.00, 40.00) (-20.00, -30.00)"),
        new(Kind.AnchoredPosY, () => { var r = Rect(); r.AnchoredPosition = new Vector2(3, 4); return r; },
            new() { vector3 = new Vector3(-8, 0, 0) },
            t => ((RectTransform)t).AnchoredPosition, e => new Vector2(3, e.vector3.x), "(3.00, -8.00)"),
        new(Kind.Rotate, () => new SceneObject("r").Transform, new() { vector3 = new Vector3(0, 0, 30) },
            t => ((Transform)t).LocalEulerAngles + Vector3.Zero, e => e.vector3 + Vector3.Zero, "(0.00, 0.00, 30.00)"),
        new(Kind.Scale, () => new SceneObject("s").Transform, new() { vector3 = new Vector3(2, 3, 4) },
            t => ((Transform)t).LocalScale, e => e.vector3, "(2.00, 3.00, 4.00)"),
        new(Kind.UOutlineColor, () => NewImage().SceneObject.AddComponent<Outline>(), new() { color32 = new Color32(255, 0, 51, 102) },
            t => ((Outline)t).EffectColor, e => (Color)e.color32, "RGBA(1.000, 0.000, 0.200, 0.400)"),
        new(Kind.UOutlineExColor, () => NewImage().SceneObject.AddComponent<Kp.UI.OutlineEx>(), new() { color32 = new Color32(0, 255, 51, 255) },
            t => ((Kp.UI.OutlineEx)t).outlineColor, e => (Color)e.color32, "RGBA(0.000, 1.000, 0.200, 1.000)"),
        new(Kind.UGradient, () => NewImage().SceneObject.AddComponent<Engine.Gradient>(),
            new() { topColor = new Color32(1, 2, 3, 4), bottomColor = new Color32(5, 6, 7, 8) },
            t => $"{((Engine.Gradient)t).gradientTop} {((Engine.Gradient)t).gradientBottom}", e => $"{e.topColor} {e.bottomColor}",
            $"{new Color32(1, 2, 3, 4)} {new Color32(5, 6, 7, 8)}"),
        new(Kind.UGreyColor, () => NewImage().SceneObject.AddComponent<Kp.UI.GreyColor>(), new() { color32 = new Color32(51, 102, 153, 204) },
            t => ((Kp.UI.GreyColor)t)._Color, e => (Color)e.color32, "RGBA(0.200, 0.400, 0.600, 0.800)"),
        new(Kind.CanvasGroup, () => new SceneObject("g").AddComponent<CanvasGroup>(), new() { vector3 = new Vector3(0.5f, 0, 0) },
            t => ((CanvasGroup)t).Alpha, e => e.vector3.x, "0.5"),
        new(Kind.GreyObject, () => NewImage().SceneObject.AddComponent<Kp.UI.GreyObject>(), new() { isEnable = false },
            t => ((Behaviour)t).Enabled, e => e.isEnable, "False"),
        new(Kind.PlayCartoon, () => new SceneObject("a").AddComponent<Kp.UI.AnimSprites>(), new() { obj = s_cartoon },
            t => ((Kp.UI.AnimSprites)t).GetCurrent().Name, e => ((Kp.UI.Cartoon)e.obj).Name, s_cartoon.Name),
        new(Kind.SpriteRenderder, () => new SceneObject("sr").AddComponent<SpriteRenderer>(), new() { obj = s_sprite },
            t => ((SpriteRenderer)t).Sprite.Name, e => ((Sprite)e.obj).Name, s_sprite.Name),
        new(Kind.SoundByRes, () => new SceneObject("au").AddComponent<AudioSource>(), new() { obj = s_clip },
            t => ((AudioSource)t).Clip.Name, e => ((AudioClip)e.obj).Name, s_clip.Name),
        new(Kind.CameraFlags, () => new SceneObject("cam").AddComponent<Camera>(), new() { intValue = (int)CameraClearFlags.Depth },
            t => (int)((Camera)t).ClearFlags, e => e.intValue, "3"),
    };

    /// <summary>
    /// Declared below Cases and still set when the rows are built, because Cases is a property
    /// whose body runs after the static initialisers. Turned into a static field up there, it would
    /// run first, find null here and throw on s_cartoon.Name.
    /// </summary>
    static readonly Kp.UI.Cartoon s_cartoon = new SceneObject("cartoon").AddComponent<Kp.UI.Cartoon>();
    static readonly AudioClip s_clip = AudioClip.Create("clip", 100, 1, 8000);

    /// <summary>
    /// Runs a row both ways and compares both results with the same Expected text, so a kind that
    /// writes one field but reads another fails in the second half. The text "a#rb" is shown with a
    /// line break in place of "#r" and is captured in that shown form.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void EachKindAppliesItsEntryAndReadsItBack(Case c)
    {
        using var w = new StateWorld();
        // Target is a factory, so the row changes an object of its own and leaves nothing behind
        // for other rows.
        var target = c.Target();
        var root = w.Root("only");
        var element = StateWorld.Make(c.Kind, target, c.Entry);
        root.elements.Add(element);

        Assert.True(root.SetCurrentState(0, true));
        Assert.Equal(c.Expected, S(c.Shown(target)));

        // A new entry rather than c.Entry, so the check does not just see the applied values
        // again.
        var captured = new ElementStateData();
        element.Agent.Init(root, element, captured);
        Assert.Equal(c.Expected, S(c.Captured(captured)));
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// With no target, the switch must log no error and Init must leave its entry untouched, so
    /// capturing from an element whose target is gone does not wipe stored values.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryKindLeavesAMissingTargetAlone(Case c)
    {
        // These two write their defined value for a missing target; tested on their own.
        if (c.Kind is Kind.PlayCartoon) return;
        using var w = new StateWorld();
        var root = w.Root("only");
        var element = StateWorld.Make(c.Kind, null, c.Entry);
        root.elements.Add(element);
        root.SetCurrentState(0, true);
        // Every field holds a value no agent would read back from a target, so any write shows.
        var captured = new ElementStateData
        {
            isSmooth = true, smoothTime = 7f, isEnable = true, intValue = 77, vector3 = new Vector3(7, 7, 7),
            vector4 = new Vector4(7, 7, 7, 7), color32 = new Color32(7, 7, 7, 7), strValue = "kept", obj = s_material,
            topColor = new Color32(8, 8, 8, 8), bottomColor = new Color32(9, 9, 9, 9),
        };
        // Kept as text, because Init changes the object in place and a second reference to it
        // would always compare equal.
        string before = Fields(captured);
        element.Agent.Init(root, element, captured);
        Assert.Equal(before, Fields(captured));
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// Reads the public fields by reflection, skipping those marked NonSerialized, so a new field
    /// is compared without a change here. It also needs a distinctive value in the initialiser
    /// above, or an agent writing the default would go unnoticed.
    /// </summary>
    static string Fields(ElementStateData d)
        => string.Join("|", typeof(ElementStateData).GetFields().Where(f => !f.IsDefined(typeof(NonSerializedAttribute), false))
            .Select(f => f.Name + "=" + S(f.GetValue(d))));

    /// <summary>
    /// Two switches meet two elements without an agent, which makes four encounters, but only two
    /// messages may be logged: one per element, naming its target and its kind.
    /// </summary>
    [Fact]
    public void AKindWithoutAnAgentIsAnErrorOncePerElementAndTheSwitchGoesOn()
    {
        using var w = new StateWorld();
        Factory.factorys[(int)Kind.ImageModel] = null; // the real table: no agent for this kind
        var root = w.Root("a", "b");
        var shown = new SceneObject("shown");
        root.elements.Add(new Element { type_key = "Max", target = new SceneObject("m") });
        root.elements.Add(new Element { type = Kind.ImageModel, target = new SceneObject("i") });
        // Stands after the two elements without an agent, so a switch has to get past both to
        // reach it. State 0 hides the object and state 1 shows it again.
        root.elements.Add(StateWorld.Make(Kind.Go, shown, new() { isEnable = false }, new() { isEnable = true }));
        Assert.True(root.SetCurrentState(0, true));
        Assert.True(root.SetCurrentState(1, true));
        Assert.True(shown.ActiveSelf);
        var errors = w.Log.Errors.Where(l => l.Contains("has no agent")).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, l => l.Contains("target:m") && l.Contains("Max"));
        Assert.Contains(errors, l => l.Contains("target:i") && l.Contains("ImageModel"));
    }

    /// <summary>
    /// Holds the rule for PlayCartoon, which the missing-target theory skips, and for PlayAnim,
    /// which has no row in Cases: Init overwrites the field with null or an empty string. Both
    /// fields start with other values so that the writes show. The root is null as well, so these
    /// paths must not depend on it.
    /// </summary>
    [Fact]
    public void ACartoonOrAnimatorElementWithoutTargetCapturesItsDefault()
    {
        var captured = new ElementStateData { obj = s_material, strValue = "kept" };
        var cartoon = StateWorld.Make(Kind.PlayCartoon, null, new ElementStateData());
        var anim = StateWorld.Make(Kind.PlayAnim, null, new ElementStateData());
        cartoon.Agent.Init(null, cartoon, captured);
        anim.Agent.Init(null, anim, captured);
        Assert.Null(captured.obj);
        Assert.Equal("", captured.strValue);
    }

    /// <summary>
    /// PlayAnim takes a state name from strValue, and SoundByRes takes a clip from obj. State 1 is
    /// entered first so that the source holds s_clip before state 0 offers it a texture; the null
    /// Clip is then a real change.
    /// </summary>
    [Fact]
    public void AnAnimatorElementPlaysItsStateAndASoundElementRestartsOrStops()
    {
        using var w = new StateWorld();
        var tex = new Texture2D(4, 4);
        var frame = Sprite.Create(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var ctl = new AnimatorController();
        ctl.States.Add(new AnimatorState { Name = "idle", Frames = new[] { frame } });
        ctl.States.Add(new AnimatorState { Name = "run", Frames = new[] { frame }, Loop = true });
        var go = new SceneObject("a");
        go.AddComponent<Image>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = ctl;
        var source = go.AddComponent<AudioSource>();
        var root = w.Root("quiet", "loud");
        root.elements.Add(StateWorld.Make(Kind.PlayAnim, animator, new() { strValue = "idle" }, new() { strValue = "run" }));
        root.elements.Add(StateWorld.Make(Kind.SoundByRes, source, new() { obj = tex }, new() { obj = s_clip }));

        root.SetCurrentState(1, true);
        Assert.Equal("run", animator.CurrentStateName);
        Assert.Same(s_clip, source.Clip);
        root.SetCurrentState(0, true);
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Null(source.Clip); // a texture is no clip: the source stops
        Assert.False(source.IsPlaying);
        // Init gives an empty name although the animator is in "idle", so the running state is not
        // captured. Starting from "x" makes that write visible.
        var captured = new ElementStateData { strValue = "x" };
        root.elements[0].Agent.Init(root, root.elements[0], captured);
        Assert.Equal("", captured.strValue);
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// Pins the table, which is indexed by the kind's number: 15 smooth kinds, 15 plain ones and
    /// the empty ImageModel slot make 31. A new kind needs a place in one of the lists, and the
    /// counts must follow.
    /// </summary>
    [Fact]
    public void TheFactoryHoldsOneSharedAgentPerBuiltKind()
    {
        var smooth = new[] { Kind.UOutlineColor, Kind.UOutlineExColor, Kind.UAlpha, Kind.UWidth, Kind.UHeight, Kind.UColor, Kind.UGreyColor, Kind.CanvasGroup, Kind.Pos, Kind.PosY, Kind.AnchoredPos, Kind.Rect, Kind.AnchoredPosY, Kind.Rotate, Kind.Scale };
        var plain = new[] { Kind.Go, Kind.UImage, Kind.UText, Kind.UTextFont, Kind.UMaterial, Kind.UGradient, Kind.Behaviour, Kind.GreyObject, Kind.Graphic, Kind.PlayCartoon, Kind.SpriteRenderder, Kind.StateRoot, Kind.PlayAnim, Kind.SoundByRes, Kind.CameraFlags };
        Assert.Equal((15, 15), (smooth.Length, plain.Length));
        Assert.Equal(31, Factory.factorys.Length);
        foreach (var k in smooth) Assert.True(Factory.factorys[(int)k].isSmooth, k.ToString());
        foreach (var k in plain) Assert.False(Factory.factorys[(int)k].isSmooth, k.ToString());
        // Two elements get the very same agent object, so anything an agent kept in itself would
        // be shared by the elements of that kind.
        Assert.Same(new Element { type = Kind.Pos }.Agent, new Element { type = Kind.Pos }.Agent);
        Assert.Null(Factory.factorys[(int)Kind.ImageModel]);
    }

    /// <summary>
    /// For UImage, isEnable decides whether the sprite also sets the size. With false the image
    /// keeps 50 by 60; with true it takes 32 by 16, the rectangle of s_sprite.
    /// </summary>
    [Theory]
    [InlineData(false, "(50.00, 60.00)")]
    [InlineData(true, "(32.00, 16.00)")]
    public void AnImageTakesItsSpritesSizeOnlyWhenAsked(bool nativeSize, string size)
    {
        using var w = new StateWorld();
        var image = NewImage();
        image.RectTransform.SizeDelta = new Vector2(50, 60);
        var root = w.Root("only");
        root.elements.Add(StateWorld.Make(Kind.UImage, image, new ElementStateData { obj = s_sprite, isEnable = nativeSize }));
        root.SetCurrentState(0, true);
        Assert.Equal(size, image.RectTransform.SizeDelta.ToString());
    }

    /// <summary>
    /// A Texture2D fits the obj field but is no Sprite, Material or Font. The entry must then clear
    /// the property instead of keeping the old asset, which is why image and text start with real
    /// ones.
    /// </summary>
    [Fact]
    public void AWrongAssetIsTreatedAsNone()
    {
        using var w = new StateWorld();
        var image = NewImage();
        image.Sprite = s_sprite;
        image.Material = s_material;
        var text = NewText();
        text.Font = s_font;
        var root = w.Root("only");
        var texture = new Texture2D(2, 2);
        root.elements.Add(StateWorld.Make(Kind.UImage, image, new ElementStateData { obj = texture }));
        root.elements.Add(StateWorld.Make(Kind.UMaterial, image, new ElementStateData { obj = texture }));
        root.elements.Add(StateWorld.Make(Kind.UTextFont, text, new ElementStateData { obj = texture, intValue = 12 }));
        root.SetCurrentState(0, true);
        Assert.Null(image.Sprite);
        // No material of its own: the graphic draws with the default one.
        Assert.Same(Graphic.DefaultGraphicMaterial, image.Material);
        // Image.Material answers with the default when none is set, so it cannot show the
        // difference; GetGraphicMaterial returns null for that case.
        Assert.Null(UMaterialEA.GetGraphicMaterial(image));
        Assert.Null(text.Font);
    }

    // The default material is answered as none, so a state captured from a plain graphic gives it none again.
    [Fact]
    public void TheDefaultMaterialIsCapturedAsNone()
    {
        using var w = new StateWorld();
        var plain = NewImage();
        var own = NewImage();
        own.Material = s_material;
        Assert.Null(UMaterialEA.GetGraphicMaterial(plain));
        Assert.Same(s_material, UMaterialEA.GetGraphicMaterial(own));
        // This object is both the element's entry and the one Init fills. It starts with
        // s_material, so the null afterwards proves a write.
        var sd = new ElementStateData { obj = s_material };
        var element = StateWorld.Make(Kind.UMaterial, plain, sd);
        Factory.GetAgent(element).Init(null, element, sd);
        Assert.Null(sd.obj);
    }

    /// <summary>
    /// Resolves the mismatch in both directions: UText finds the Text on a SceneObject, and Go
    /// deactivates the SceneObject that the Image belongs to.
    /// </summary>
    [Fact]
    public void ASceneObjectTargetStandsForItsComponentInPlainKinds()
    {
        using var w = new StateWorld();
        var text = NewText();
        var image = NewImage();
        var root = w.Root("only");
        root.elements.Add(StateWorld.Make(Kind.UText, text.SceneObject, new ElementStateData { strValue = "hi" }));
        root.elements.Add(StateWorld.Make(Kind.Go, image, new ElementStateData { isEnable = false }));
        root.SetCurrentState(0, true);
        Assert.Equal("hi", text.Content);
        Assert.False(image.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Both outer states ask for nested index 2. The first switch moves the nested root there; the
    /// second finds it there already, hence one event and a single "n:2" call for two switches.
    /// </summary>
    [Fact]
    public void ANestedRootSwitchesOnlyWhenItIsInAnotherState()
    {
        using var w = new StateWorld();
        var nested = w.Root("n0", "n1", "n2");
        nested.elements.Add(StateWorld.SpyElement("n", 3));
        int events = 0;
        nested.onStateChange.AddListener(() => ++events);
        var root = w.Root("a", "b");
        root.elements.Add(StateWorld.Make(Kind.StateRoot, nested, new ElementStateData { intValue = 2 }, new ElementStateData { intValue = 2 }));

        root.SetCurrentState(0, true);
        root.SetCurrentState(1, true);

        Assert.Equal(2, nested.StateIndex);
        Assert.Equal(1, events);
        Assert.Equal(new[] { "n:2" }, w.Spy.Calls);

        var captured = new ElementStateData();
        root.elements[0].Agent.Init(root, root.elements[0], captured);
        Assert.Equal(2, captured.intValue);
    }

    /// <summary>
    /// The check for being already in the wanted state cannot end this chain, since each root finds
    /// the other in the opposite state. The switch has to break off by itself, log the cycle and
    /// still return true to the first caller.
    /// </summary>
    [Fact]
    public void RootsThatDriveEachOtherInACycleStop()
    {
        using var w = new StateWorld();
        var a = w.Root("a0", "a1");
        var b = w.Root("b0", "b1");
        // a in state 1 puts b in 1, b in 1 puts a in 0, a in 0 puts b in 0, b in 0 puts a in 1, ...
        a.elements.Add(StateWorld.Make(Kind.StateRoot, b, new ElementStateData { intValue = 0 }, new ElementStateData { intValue = 1 }));
        b.elements.Add(StateWorld.Make(Kind.StateRoot, a, new ElementStateData { intValue = 1 }, new ElementStateData { intValue = 0 }));

        Assert.True(a.SetCurrentState(1, true));

        Assert.Contains(w.Log.Errors, e => e.Contains("cycle"));
    }

    /// <summary>
    /// Elements in a state's own list read their entries differently from root elements: entry 0
    /// applies on entering that state and entry 1 on leaving it, not one entry per root state.
    /// </summary>
    [Fact]
    public void StateElementsRunTheirEnterAndLeaveEntries()
    {
        using var w = new StateWorld();
        var badge = new SceneObject("badge");
        var root = w.Root("plain", "marked");
        root.States[1].elements = new List<Element>
        {
            StateWorld.Make(Kind.Go, badge, new ElementStateData { isEnable = true }, new ElementStateData { isEnable = false }),
        };
        // Hidden first, or the check after entering state 1 could pass without the enter entry
        // having run.
        badge.SetActive(false);

        root.CurrentState = 1;
        Assert.True(badge.ActiveSelf);
        root.CurrentState = 0;
        Assert.False(badge.ActiveSelf);
    }
}
