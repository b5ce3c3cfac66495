/*
 * Checks the transform hierarchy: placement across reparenting, sibling order, refusal of cycles,
 * change flags and the active state inherited from a parent. Each test builds a few scene objects
 * under its own engine and reads the results at once, without stepping a frame.
 */
using Engine;
using Platform.Headless;

namespace Platform.Tests.Transforms;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, because rotation and scale leave small rounding errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True((expected - actual).Magnitude < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void SetParentKeepsWorldPlacementOrLocalPlacement()
    {
        using var engine = new HeadlessEngine();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.LocalRotation = Quaternion.Euler(0f, 0f, 90f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);

        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(12f, 0f, 0f);
        // Keeping the world place means undoing the parent: (12, 0, 0) less (10, 0, 0) is (2, 0,
        // 0), turned back by 90 degrees (0, -2, 0), and halved (0, -1, 0).
        a.SetParent(parent, true);
        Near(new Vector3(12f, 0f, 0f), a.Position);
        Near(new Vector3(0f, -1f, 0f), a.LocalPosition);
        Near(Vector3.One, a.LossyScale);

        var b = new SceneObject("b").Transform;
        b.LocalPosition = new Vector3(1f, 0f, 0f);
        // Keeping the local place applies the parent instead: (1, 0, 0) doubled and turned by 90
        // degrees is (0, 2, 0), then moved by 10 in x.
        b.SetParent(parent, false);
        Near(new Vector3(1f, 0f, 0f), b.LocalPosition);
        Near(new Vector3(10f, 2f, 0f), b.Position);

        Assert.Equal(2, parent.ChildCount);
        Assert.Same(a, parent.GetChild(0));
        Assert.Same(b, parent.GetChild(1));
        b.SetAsFirstSibling();
        Assert.Same(b, parent.GetChild(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.GetChild(2));

        // Detached children become roots and keep their world placement.
        parent.DetachChildren();
        Assert.Equal(0, parent.ChildCount);
        Assert.Null(a.Parent);
        Near(new Vector3(12f, 0f, 0f), a.Position);
    }

    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        using var engine = new HeadlessEngine();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b", a).Transform;
        b.SetParent(a);
        // This would close a loop, so the call changes nothing and does not throw.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
    }

    [Fact]
    public void HasChangedIsSetByMovesAndClearedByTheUser()
    {
        using var engine = new HeadlessEngine();
        var p = new SceneObject("p").Transform;
        var c = new SceneObject("c", p).Transform;
        // Both flags are cleared first so that only the move below can set them. The child's own
        // local values stay the same, but its world place follows the parent.
        p.HasChanged = false;
        c.HasChanged = false;
        p.LocalPosition = new Vector3(1f, 0f, 0f);
        Assert.True(p.HasChanged);
        Assert.True(c.HasChanged);
    }

    [Fact]
    public void ReparentingIntoAnInactiveParentDeactivatesTheChild()
    {
        using var engine = new HeadlessEngine();
        var off = new SceneObject("off");
        off.SetActive(false);
        var child = new SceneObject("c");
        child.Transform.SetParent(off.Transform);
        Assert.False(child.ActiveInHierarchy);
        // Back at the root the child is active again, since only the parent had been switched off.
        child.Transform.SetParent(null);
        Assert.True(child.ActiveInHierarchy);
    }
}
