/*
 * Covers the helpers of `Utility` that describe types and delegates, and those that work on scene
 * objects, shaders and sprites. The description tests are plain text comparisons. The others first
 * create a `HeadlessEngine`, which has to stay alive while scene objects are used, and they call
 * `Step` before checking that destroyed objects are gone.
 */
using Engine;
using Platform.Headless;
using XTools;

namespace Common.Tests.Foundation.Util;

public class UtilityTypeAndSceneTests
{
    public sealed class Nested
    {
        /// <summary>
        /// A text that differs from the type name lets the tests tell the "type:" part of a
        /// description from the "value:" part.
        /// </summary>
        public override string ToString() => "nested";
        public void Run() { }
    }

    public sealed class Marker : Component
    {
    }

    [Fact]
    public void TypeNames()
    {
        // A generic type inside a namespace keeps its raw name with "`1" and loses its arguments.
        // Only the global-namespace type is written with its arguments in angle brackets, where a
        // nested type is joined by a dot, not the "+" of reflection.
        Assert.Equal("System.Collections.Generic.List`1", Utility.GetTypeName(typeof(List<int>)));
        Assert.Equal("Engine.Vector2", Utility.GetTypeName(typeof(Vector2)));
        Assert.Equal("Common.Tests.Foundation.Util.UtilityTypeAndSceneTests", Utility.GetTypeName(typeof(UtilityTypeAndSceneTests)));
        Assert.Equal("GlobalBox<System.Int32>", Utility.GetTypeName(typeof(GlobalBox<int>)));
        Assert.Equal("GlobalBox<Common.Tests.Foundation.Util.UtilityTypeAndSceneTests.Nested>",
            Utility.GetTypeName(typeof(GlobalBox<Nested>)));
    }

    [Fact]
    public void InheritanceChecks()
    {
        // The derived type comes first and the base second; a type counts as inheriting from
        // itself, and a null type gives false.
        Assert.True(Utility.isInherited(typeof(Marker), typeof(Component)));
        Assert.True(Utility.isInherited(typeof(Marker), typeof(Marker)));
        Assert.False(Utility.isInherited(typeof(Component), typeof(Marker)));
        Assert.False(Utility.isInherited(null, typeof(object)));
    }

    [Fact]
    public void TargetAndDelegateDescriptions()
    {
        Assert.Equal("null", Utility.GetTargetInfo(null));
        Assert.Equal("type:Nested value:nested", Utility.GetTargetInfo(new Nested()));

        var n = new Nested();
        Action run = n.Run;
        Assert.Equal("method target:type:Nested value:nested Nested.Run", Utility.GetDelegateInfo(run));
        // The shorter form names only the target's type, without its value or the method.
        Assert.Equal("Nested", Utility.GetDelegateInfo1(run));
        Assert.Equal("null", Utility.GetDelegateInfo(null));
        Assert.Equal("null", Utility.GetDelegateInfo1(null));
    }

    [Fact]
    public void LayersAndWalksCoverTheWholeTreeInPreOrder()
    {
        using var engine = new HeadlessEngine();
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var a1 = new SceneObject("a1");
        var b = new SceneObject("b");
        a.Transform.SetParent(root.Transform);
        a1.Transform.SetParent(a.Transform);
        b.Transform.SetParent(root.Transform);

        Utility.SetLayer(root, 5);
        Assert.All(new[] { root, a, a1, b }, o => Assert.Equal(5, o.Layer));
        Utility.SetLayer(null, 1);

        var names = new List<string>();
        Utility.EachGameObject(root, o => names.Add(o.Name));
        // Each parent comes before its children and siblings keep the order in which they were
        // attached, so a1 is visited before b.
        Assert.Equal(new[] { "root", "a", "a1", "b" }, names);

        // The `Select` adds a marker to root and b as a side effect, and `ToList` runs it before
        // the lookup starts. Object a has no marker and contributes no entry, hence 2.
        Assert.Equal(2, Utility.GetComponent<Marker>(new List<SceneObject> { root, a, b }.Select(o =>
        {
            if (o != a) o.AddComponent<Marker>();
            return o;
        }).ToList()).Count);
    }

    [Fact]
    public void DestroyChildrenDetachesAndDestroysEveryChild()
    {
        using var engine = new HeadlessEngine();
        var root = new SceneObject("root");
        var kids = Enumerable.Range(0, 3).Select(i => new SceneObject("k" + i)).ToList();
        foreach (var k in kids)
            k.Transform.SetParent(root.Transform);

        Utility.DestroyChildren(root.Transform);
        // The children are detached at once, before the engine steps, so the count is already 0
        // here; that they are destroyed is checked only after the step.
        Assert.Equal(0, root.Transform.ChildCount);
        engine.Step(1);
        // The list still holds the references, so `k == null` can be true only because the
        // engine's equality treats a destroyed object as null.
        Assert.All(kids, k => Assert.True(k == null));

        Utility.Destroy(null);
        Utility.Destroy(root);
        engine.Step(1);
        Assert.True(root == null);
    }

    [Fact]
    public void ShadersSwapByTheirNameEnding()
    {
        using var engine = new HeadlessEngine();
        Shader plain = Shader.Create("Test/Plain");
        Shader grey = Shader.Create("Test/Plain_Grey");
        Shader lonely = Shader.Create("Test/Lonely");
        // The four entries cover a shader with a grey partner, an empty slot that must be skipped,
        // a shader without a partner, and one that already has the ending.
        var materials = new[] { new Material(plain), null, new Material(lonely), new Material(grey) };

        // "Test/Plain" becomes "Test/Plain_Grey". A material keeps its shader when no shader has
        // the longer name, or when its own already ends that way.
        Utility.RelpaceShader(materials, "_Grey");
        Assert.Same(grey, materials[0].Shader);
        Assert.Same(lonely, materials[2].Shader);
        Assert.Same(grey, materials[3].Shader);

        // Restoring goes by the name alone and keeps no record of the earlier swap, so the last
        // material, which started out grey, becomes plain too.
        Utility.RestoreShader(materials, "_Grey");
        Assert.Same(plain, materials[0].Shader);
        Assert.Same(lonely, materials[2].Shader);
        Assert.Same(plain, materials[3].Shader);
    }

    [Fact]
    public void TheEmptySpriteIsSharedAndRemadeAfterDestruction()
    {
        using var engine = new HeadlessEngine();
        Sprite sprite = Utility.GetEmptySprite();
        Assert.Same(sprite, Utility.GetEmptySprite());
        Assert.Equal(new Rect(0, 0, 8, 8), sprite.Rect);
        Assert.Equal(new Vector2(4f, 4f), sprite.Pivot); // the centre, in pixels
        Assert.Equal(8, sprite.Texture.Width);
        // Alpha is 0 in every pixel, so the sprite is fully transparent.
        Assert.All(sprite.Texture.GetPixels32(), p => Assert.Equal(new Color32(1, 1, 1, 0), p));

        // The shared sprite can be destroyed from outside, so the getter must notice a dead one
        // and build another instead of returning it.
        EngineObject.DestroyImmediate(sprite);
        Sprite again = Utility.GetEmptySprite();
        Assert.NotSame(sprite, again);
        Assert.True(again);
    }
}
