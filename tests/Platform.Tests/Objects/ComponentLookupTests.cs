/*
 * Pins down how components and scene objects are looked up: by type on one object, up and down the
 * hierarchy, across the scene, and by name or path. Each test opens a headless engine, builds a
 * small tree of objects and compares lookup results by reference. The private behaviours form a
 * little type family, so that a search by base class or interface can be told apart from one by
 * exact type. Most checks need no frame; only the deferred destroy has to be followed by a step.
 */
using Engine;
using Platform.Headless;

namespace Platform.Tests.Objects;

public sealed class ComponentLookupTests
{
    private interface IMarked { }
    private class Base : Behaviour { }
    private sealed class Derived : Base, IMarked { }
    private sealed class Other : Behaviour { }

    [Fact]
    public void GetComponentFindsSubclassesAndInterfacesInOrder()
    {
        using var engine = new HeadlessEngine();
        var so = new SceneObject("x");
        var b = so.AddComponent<Base>();
        var d = so.AddComponent<Derived>();
        Assert.Same(b, so.GetComponent<Base>());
        Assert.Same(d, so.GetComponent<IMarked>());
        Assert.Equal(new Base[] { b, d }, so.GetComponents<Base>());
        Assert.Null(so.GetComponent<Other>());
        Assert.Same(d, so.GetComponent(typeof(Derived)));
        var o = so.GetOrAddComponent<Other>();
        Assert.Same(o, so.GetOrAddComponent<Other>());
        Assert.Same(so.Transform, so.GetComponent<Transform>());
        // Base, Derived and Other make three, and the transform counts as the fourth; the second
        // GetOrAddComponent call added nothing.
        Assert.Equal(4, so.ComponentCount);
    }

    [Fact]
    public void ParentAndChildrenLookupsRespectActivity()
    {
        using var engine = new HeadlessEngine();
        var root = new SceneObject("root");
        var rootPart = root.AddComponent<Base>();
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var leafPart = leaf.AddComponent<Derived>();
        var hidden = new SceneObject("hidden", root.Transform);
        var hiddenPart = hidden.AddComponent<Base>();
        hidden.SetActive(false);

        // The search starts at the object itself, so leaf finds its own part, while mid has none
        // and goes up to root.
        Assert.Same(leafPart, leaf.GetComponentInParent<Base>());
        Assert.Same(rootPart, mid.GetComponentInParent<Base>());
        Assert.Equal(new Base[] { rootPart, leafPart }, root.GetComponentsInChildren<Base>());
        Assert.Equal(new Base[] { rootPart, leafPart, hiddenPart }, root.GetComponentsInChildren<Base>(includeInactive: true));
        Assert.Same(leafPart, mid.GetComponentInChildren<Base>());
        Assert.Null(hidden.GetComponentInChildren<Base>());
        Assert.Same(hiddenPart, hidden.GetComponentInChildren<Base>(includeInactive: true));

        // Without the flag the part on the inactive object is left out: 2 of 3.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Base>().Length);
        Assert.Equal(3, EngineObject.FindObjectsOfType<Base>(includeInactive: true).Length);
        // Destroy only takes effect during the step. After it leafPart is gone and hiddenPart is
        // still inactive, which leaves rootPart alone.
        EngineObject.Destroy(leaf);
        engine.Step();
        Assert.Single(EngineObject.FindObjectsOfType<Base>());
    }

    [Fact]
    public void FindByNameAndPath()
    {
        using var engine = new HeadlessEngine();
        var ui = new SceneObject("UI");
        var panel = new SceneObject("Panel", ui.Transform);
        var ok = new SceneObject("Ok", panel.Transform);
        var off = new SceneObject("Off", panel.Transform);
        off.SetActive(false);

        Assert.Same(ok, SceneObject.Find("Ok"));
        Assert.Same(ok, SceneObject.Find("UI/Panel/Ok"));
        Assert.Same(ok, SceneObject.Find("/UI/Panel/Ok"));
        Assert.Same(ok, SceneObject.Find("Panel/Ok"));
        // A leading slash ties the path to a root object, and Panel is a child of UI. Without the
        // slash the path may start lower down.
        Assert.Null(SceneObject.Find("/Panel/Ok"));
        Assert.Null(SceneObject.Find("Off"));
        Assert.Null(SceneObject.Find("Missing"));
        Assert.Same(ok.Transform, ui.Transform.Find("Panel/Ok"));
        // Unlike the scene-wide search, a transform's Find also returns inactive children. Its
        // path starts at direct children, so "Ok" alone is not found from UI.
        Assert.Same(off.Transform, panel.Transform.Find("Off"));
        Assert.Null(ui.Transform.Find("Ok"));
    }

    [Fact]
    public void AddingToADestroyedObjectOrANonComponentTypeFails()
    {
        using var engine = new HeadlessEngine();
        var so = new SceneObject("x");
        Assert.Throws<ArgumentException>(() => so.AddComponent(typeof(string)));
        // Takes effect inside the call, so the next line needs no step.
        EngineObject.DestroyImmediate(so);
        Assert.Throws<InvalidOperationException>(() => so.AddComponent<Other>());
    }
}
