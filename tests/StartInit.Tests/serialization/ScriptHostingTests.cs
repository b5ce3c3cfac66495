/*
 * Checks how a script object described in prefab text ends up on its host component, and how
 * engine messages reach it. Host expands a script block with ScriptBlocks.Expand, parses the
 * result into a template, and Instantiate then restores the script, which the tests reach through
 * refType.Instance. Bad input surfaces in two ways: the content tool throws InvalidDataException
 * while expanding, whereas a component that restores at run time logs an error and leaves Instance
 * null. xUnit creates a new instance of the class per test, so the engine and the log start fresh.
 */
using ContentTool;
using Engine;
using Engine.Bundles;
using Platform.Headless;
using qon;
using qon.IL;
using StartInit.Tests.Infrastructure;
using StartInit.Tests.Serialization.Hosting;

namespace StartInit.Tests.Serialization;

public sealed class ScriptHostingTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();
    private readonly SerializerLog _log = new();

    public ScriptHostingTests()
    {
        Help.Reg<Script>();
        Help.Reg<Listener>();
        // The counter is static and outlives the test instance; without this reset the counts of 0
        // and 1 expected below would depend on which tests ran earlier.
        Script.Made = 0;
    }

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// Serves as the type resolver handed to ScriptBlocks.Expand. A name that is not found becomes
    /// null, which the tool turns into an InvalidDataException that names the type.
    /// </summary>
    private static Type Find(string name) => Help.TryGetTypeByFullName(name, out var t) ? t : null;

    /// <summary>A template whose host component's data the content tool writes from a script block.</summary>
    private static Template Host(string component, string script, bool fields = true)
    {
        // Members sit six spaces deep, one level below the script line, because indentation
        // decides what they belong to. $Child refers to the object declared at the end of the
        // source, which is there even when no fields are written.
        string members = fields ? "\n      count 5\n      label hello\n      target $Child" : "";
        string source = $"object Root\n  component {component}\n    script {script}{members}\n  object Child\n";
        return TemplateText.Parse(ScriptBlocks.Expand(source, Find, "test.prefab"))[0];
    }

    [Fact]
    public void TheScriptObjectIsRestoredOntoItsHostWithReferencesIntoTheCopy()
    {
        var template = Host("qon.ILComponent", typeof(Script).FullName);
        // Expanding and parsing only carry the script as data, so no Script exists until
        // Instantiate runs; the count reaches 1 there.
        Assert.Equal(0, Script.Made);

        var copy = template.Instantiate();

        var host = copy.GetComponent<ILComponent>();
        var script = Assert.IsType<Script>(host.refType.Instance);
        Assert.Equal((5, "hello"), (script.count, script.label));
        // The reference must lead to the Child of this copy, which is why it is looked up through
        // the copy's own transform.
        Assert.Same(copy.Transform.Find("Child").SceneObject, script.target);
        Assert.Same(host, script.hostObj);
        Assert.Equal(1, Script.Made);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void RestoringAgainFillsTheSameObject()
    {
        var host = Host("qon.ILComponent", typeof(Script).FullName).Instantiate().GetComponent<ILComponent>();
        var first = host.refType.Instance;
        ((Script)first).count = 0;

        // The count was just zeroed, so reading 5 afterwards proves that the stored data was
        // applied again, while the unchanged Made shows that no second object was constructed.
        host.OnAfterDeserialize();

        Assert.Same(first, host.refType.Instance);
        Assert.Equal(5, ((Script)first).count);
        Assert.Equal(1, Script.Made);
    }

    [Fact]
    public void AnEmptyTypeNameMakesNothingAndAMissingTypeIsLogged()
    {
        var so = new SceneObject("host");
        var host = so.AddComponent<ILComponent>();
        Assert.Null(host.refType);

        host.customizeData.typeName = "Game.NotThere";
        host.OnAfterDeserialize();
        // After a failed lookup refType itself is set and only its Instance is null, unlike the
        // untouched component above, whose refType is null.
        Assert.Null(host.refType.Instance);
        Assert.Contains("type:Game.NotThere not find!", _log.Errors);

        // Scene data creates game types only.
        host.customizeData.typeName = "System.IO.MemoryStream";
        // This type does exist in .NET, so the refusal rests on its not being a game type and
        // gives a different message from the missing name.
        host.OnAfterDeserialize();
        Assert.Null(host.refType.Instance);
        Assert.Contains("type:System.IO.MemoryStream is not a game type!", _log.Errors);
    }

    [Fact]
    public void TheEngineCallbacksReachTheScriptObject()
    {
        var copy = Host("qon.ILFrameAndAfterComponent", typeof(Listener).FullName, fields: false).Instantiate();
        // The listener is fetched while the copy is alive, since its list of calls is read after
        // the copy has been destroyed.
        var listener = (Listener)copy.GetComponent<ILComponent>().refType.Instance;
        _engine.Step(2);
        copy.SetActive(false);
        EngineObject.Destroy(copy);
        _engine.Step();

        // Two steps give two rounds of onFrame, frame, onAfterFrame and after, with "first" only
        // ahead of the first round. Deactivating accounts for the single "disabled"; destroying
        // the already inactive copy adds only "destroyed".
        Assert.Equal(new[] { "created", "enabled", "first", "onFrame", "frame", "onAfterFrame", "after", "onFrame", "frame",
            "onAfterFrame", "after", "disabled", "destroyed" }, listener.Calls);
    }

    [Fact]
    public void AMessageComponentWithoutCallbacksDoesNothing()
    {
        var so = new SceneObject("quiet");
        so.AddComponent<BehaviourAction>();
        _engine.Step(2);
        EngineObject.Destroy(so);
        _engine.Step();
        Assert.Empty(_log.Exceptions);
    }

    [Fact]
    public void EveryMessageTheEngineRaisesReachesItsField()
    {
        var calls = new List<string>();
        var so = new SceneObject("ui");
        so.AddComponent<RectTransform>();
        // The object stays inactive until the callbacks are assigned, so that "created" and
        // "enabled" are raised by SetActive(true) and find their fields filled.
        so.SetActive(false);
        var b = so.AddComponent<BehaviourAction>();
        void On(string name, BehaviourAction self)
        {
            Assert.Same(b, self);
            calls.Add(name);
        }
        b.CreatedAction = s => On("created", s);
        b.EnabledAction = s => On("enabled", s);
        b.FirstFrameAction = s => On("first", s);
        b.FrameAction = s => On("frame", s);
        b.AfterFrameAction = s => On("after", s);
        b.RectResizeAction = s => On("resize", s);
        b.ParentChangeAction = s => On("parent", s);
        b.DisabledAction = s => On("disabled", s);
        b.DestroyedAction = s => On("destroyed", s);
        so.SetActive(true);
        _engine.Step();
        so.GetComponent<RectTransform>().SizeDelta = new Vector2(40, 20);
        so.Transform.SetParent(new SceneObject("parent").Transform);
        // The step that follows Destroy must not append further "frame" or "after" entries to the
        // expected list.
        b.FrameAction = b.AfterFrameAction = null;
        EngineObject.Destroy(so);
        _engine.Step();

        Assert.Equal(new[] { "created", "enabled", "first", "frame", "after", "resize", "parent", "disabled", "destroyed" }, calls);
    }

    [Theory]
    [InlineData("  missing 1", "has no stored field missing")]
    [InlineData("  count many", "bad value many")]
    [InlineData("  target Child", "an engine object is written @PATH or $PATH")]
    public void TheContentToolRefusesScriptFieldsItCannotWrite(string member, string message)
    {
        // Four spaces here and the two that begin each member put it six deep, inside the script
        // block.
        string source = $"object Root\n  component qon.ILComponent\n    script {typeof(Script).FullName}\n    {member}\n";
        var e = Assert.Throws<InvalidDataException>(() => ScriptBlocks.Expand(source, Find, "bad.prefab"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AScriptTypeOutsideTheModulesIsAnErrorOfTheTool()
    {
        var e = Assert.Throws<InvalidDataException>(() => ScriptBlocks.Expand("object R\n  component qon.ILComponent\n    script Game.Nope\n", Find, "x.prefab"));
        Assert.Contains("Game.Nope", e.Message);
    }
}
