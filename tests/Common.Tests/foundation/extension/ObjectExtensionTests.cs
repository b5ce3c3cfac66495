using Engine;
using Platform.Headless;

namespace Common.Tests.Foundation.Extension;

public class ObjectExtensionTests
{
    private sealed class Marker : Behaviour { }

    [Fact]
    public void GetOrAddComponentAddsOnlyWhenMissing()
    {
        using var engine = new HeadlessEngine();
        var go = new SceneObject("go");
        var m = go.GetOrAddComponent<Marker>();
        Assert.Same(m, go.GetOrAddComponent<Marker>());
        Assert.Same(m, go.Transform.GetOrAddComponent<Marker>());
        Assert.Single(go.GetComponents<Marker>());
    }

    [Fact]
    public void FindOrCreateReusesAnExistingChildAsItIs()
    {
        using var engine = new HeadlessEngine();
        var root = new SceneObject("root").Transform;
        var existing = new SceneObject("child", root);
        existing.Transform.LocalPosition = new Vector3(1, 2, 3);

        root.FindOrCreate<Marker>("child", out var m1);
        Assert.Same(existing, m1.SceneObject);
        Assert.Equal(new Vector3(1, 2, 3), existing.Transform.LocalPosition);

        root.FindOrCreate<Marker>("child", out var again);
        Assert.Same(m1, again);

        root.FindOrCreate<Marker>("fresh", out var m2);
        var t = m2.Transform;
        Assert.Same(root, t.Parent);
        Assert.Equal("fresh", m2.SceneObject.Name);
        Assert.Equal((Vector3.Zero, Vector3.One), (t.LocalPosition, t.LocalScale));
    }

    [Fact]
    public void ACountedListenerRunsItsCountThenRemovesItself()
    {
        var e = new UiEvent();
        int once = 0, always = 0;
        var returned = e.AddListener(() => ++once, 1);
        Action forever = () => ++always;
        Assert.Same(forever, e.AddListener(forever, 0));
        e.Invoke();
        e.Invoke();
        Assert.Equal((1, 2), (once, always));
        Assert.Equal(1, e.ListenerCount);
        Assert.NotNull(returned);

        var nothing = e.AddListener(null, 3);
        Assert.Same(nothing, e.AddListener(null, 0));
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void SetListenerLeavesOnlyTheNewCallback()
    {
        var e = new UiEvent();
        var seen = new List<string>();
        e.AddListener(() => seen.Add("old"));
        e.SetListener(() => seen.Add("new"));
        e.Invoke();
        Assert.Equal(new[] { "new" }, seen);
    }
}
