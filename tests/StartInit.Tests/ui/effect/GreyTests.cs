/*
 * Checks the components that turn UI graphics grey. GreyObject handles a whole subtree: it puts a
 * GreyMaterial on the graphics and keeps one grey copy for each base material, which the graphics
 * then draw with. GreyColor is separate and writes a single colour into the material of its own
 * image. The tests compare material references to prove sharing and ownership, and read pixels
 * where the visible result counts.
 */
using Engine;
using Kp.UI;
using StartInit.Tests.Infrastructure;

namespace StartInit.Tests.UI.Effect;

public sealed class GreyTests : IDisposable
{
    private readonly EffectWorld _w = new();
    private readonly List<Shader> _made = new();

    public void Dispose()
    {
        // Shaders made through Make are destroyed while the engine is still alive.
        foreach (Shader s in _made) EngineObject.DestroyImmediate(s);
        _w.Dispose();
    }

    private Shader Make(string name)
    {
        var s = Shader.Create(name);
        _made.Add(s);
        return s;
    }

    /// <summary>
    /// The panel and its child start from the same base material, so they must share one copy and
    /// leave one entry in the dictionary. GreyObject sits on the panel alone.
    /// </summary>
    [Fact]
    public void ASubtreeDrawsWithSharedGreyCopiesAndComesBackWhenSwitchedOff()
    {
        var panel = _w.Add<Image>("panel", 0, 0, 64, 48);
        panel.Color = Color.Red;
        var child = _w.Add<Image>("child", 10, 10, 10, 10, panel.Transform);
        child.Color = Color.Green;
        var grey = panel.SceneObject.AddComponent<GreyObject>();
        _w.Engine.Step();

        Material a = panel.MaterialForRendering, b = child.MaterialForRendering;
        Assert.Equal("UI/Default Grey", a.Shader.Name);
        Assert.Same(a, b);
        Assert.Single(grey.BaseMaterialToGreyMaterial);
        // The child covers 10..20, so pixel (40, 40) shows the panel. Pure red turned grey must
        // have equal channels and still be brighter than black.
        Color32 p = _w.Pixel(40, 40);
        Assert.True(p.r == p.g && p.g == p.b && p.r > 0, p.ToString());

        grey.Enabled = false;
        _w.Engine.Step();
        Assert.Same(panel.Material, panel.MaterialForRendering);
        Assert.Equal(new Color32(255, 0, 0, 255), _w.Pixel(40, 40));

        grey.Enabled = true;
        _w.Engine.Step();
        // Switching on again takes the stored copy rather than making another, so the reference
        // and the entry count stay the same.
        Assert.Same(a, child.MaterialForRendering);
        Assert.Single(grey.BaseMaterialToGreyMaterial);
    }

    // Switching one graphic's modifier shows at the next frame, with nothing else marking the graphic.
    [Fact]
    public void SwitchingAGraphicsGreyMaterialShowsAtOnce()
    {
        var panel = _w.Add<Image>("panel", 0, 0, 64, 48);
        panel.Color = Color.Red;
        panel.SceneObject.AddComponent<GreyObject>();
        _w.Engine.Step();
        // The test never adds this component; GreyObject did. Switching it off affects one graphic
        // while GreyObject stays enabled.
        var modifier = panel.GetComponent<GreyMaterial>();
        Color32 grey = _w.Pixel(40, 40);
        Assert.True(grey.r == grey.g && grey.g == grey.b, grey.ToString());

        modifier.Enabled = false;
        _w.Engine.Step();
        Assert.Equal(new Color32(255, 0, 0, 255), _w.Pixel(40, 40));
        modifier.Enabled = true;
        _w.Engine.Step();
        Assert.Equal(grey, _w.Pixel(40, 40));
    }

    [Fact]
    public void AGreyMaterialWithoutAGraphicRemovesItself()
    {
        var so = new SceneObject("bare", _w.Canvas.Transform);
        var modifier = so.AddComponent<GreyMaterial>();
        _w.Engine.Step();
        // Compared with == because the variable still holds a reference: the engine's operator
        // reports a destroyed object as null, which a plain reference check would not.
        Assert.True(modifier == null);
    }

    [Fact]
    public void GreyCopiesAreDestroyedWithTheirOwner()
    {
        var panel = _w.Add<Image>("panel", 0, 0, 10, 10);
        var grey = panel.SceneObject.AddComponent<GreyObject>();
        // The copy is available as soon as GreyObject is added, before any step.
        Material copy = panel.MaterialForRendering;
        Assert.NotSame(panel.Material, copy);
        // Destroy takes effect during a step. The first step ends the owner and its copy, and
        // after the second the GreyMaterial it placed is gone too, so the graphic draws with its
        // base material again.
        EngineObject.Destroy(grey);
        _w.Engine.Step();
        Assert.True(copy == null);
        _w.Engine.Step();
        Assert.Null(panel.GetComponent<GreyMaterial>());
        Assert.Same(panel.Material, panel.MaterialForRendering);
    }

    [Fact]
    public void WithoutAGreyVariantTheBaseMaterialIsUsed()
    {
        var panel = _w.Add<Image>("panel", 0, 0, 10, 10);
        // No grey counterpart exists for this shader name. The graphic keeps its own material, and
        // the miss leaves no entry in the dictionary.
        panel.Material = new Material(Make("Test/NoVariant"));
        var grey = panel.SceneObject.AddComponent<GreyObject>();
        Assert.Same(panel.Material, panel.MaterialForRendering);
        Assert.Empty(grey.BaseMaterialToGreyMaterial);
    }

    [Fact]
    public void GreyColourWritesOneColourIntoAllStopsAndOwnsItsMaterial()
    {
        var image = _w.Add<Image>("i", 0, 0, 10, 10);
        var gc = image.SceneObject.AddComponent<GreyColor>();
        Material m = image.Material;
        Assert.Equal(GreyColor.ShaderName, m.Shader.Name);
        gc._Color = new Color(0.25f, 0.5f, 0.75f, 1f);
        foreach (string stop in new[] { "_ColorTop", "_ColorMid", "_ColorBot" })
            Assert.Equal(new Vector4(0.25f, 0.5f, 0.75f, 1f), m.GetVector(stop));

        // This image already has a material with the right shader. The component adopts it and
        // leaves the authored red in place instead of writing its own colour.
        var other = _w.Add<Image>("j", 0, 0, 10, 10);
        var authored = new Material(Shader.Find(GreyColor.ShaderName));
        authored.SetVector("_ColorTop", new Vector4(1, 0, 0, 1));
        other.Material = authored;
        var adopt = other.SceneObject.AddComponent<GreyColor>();
        Assert.Same(authored, adopt.material);
        Assert.Equal(new Vector4(1, 0, 0, 1), authored.GetVector("_ColorTop"));

        // Ownership decides what is destroyed: the material made by the first component goes with
        // it, while the adopted one outlives the second.
        EngineObject.Destroy(gc);
        EngineObject.Destroy(adopt);
        _w.Engine.Step();
        Assert.True(m == null);
        Assert.False(authored == null);
    }

    [Fact]
    public void GreyColourWithoutItsShaderOrImageLogsAndChangesNothing()
    {
        using var log = new LogCapture();
        // Destroying what Create returns leaves the name without a shader. The finally block
        // registers it again even if AddComponent throws, so later tests can find it.
        EngineObject.DestroyImmediate(Shader.Create(GreyColor.ShaderName));
        var image = _w.Add<Image>("i", 0, 0, 10, 10);
        Material before = image.Material;
        GreyColor gc;
        try { gc = image.SceneObject.AddComponent<GreyColor>(); }
        finally { Shader.Create(GreyColor.ShaderName); }
        Assert.Same(before, image.Material);
        Assert.Contains(log.Errors, e => e.Contains(GreyColor.ShaderName));
        // With no material to write to, setting the colour must do nothing and not throw.
        gc._Color = Color.Red;

        var messages = new List<string>();
        LogCallback onLog = (c, _, _) => messages.Add(c);
        // App.LogMessage is static, so the handler is attached for this one call and removed
        // straight after. The expected text says that there is no Image component.
        App.LogMessage += onLog;
        new SceneObject("bare").AddComponent<GreyColor>();
        App.LogMessage -= onLog;
        Assert.Contains("没有Image组件.", messages);
    }
}
