/*
 * Checks that skeleton data written as indented text loads from a bundle, with its poses and
 * frames given as references to image entries. One test follows the chain from template to
 * skeleton data to sprites, and the other feeds malformed text first to TemplateText directly and
 * then through a bundle. The same mistake is an exception in the direct call but a null asset in
 * the bundle.
 */
using Engine;
using Engine.Bundles;
using Engine.Media;
using Platform.Headless;

namespace Platform.Tests.Bundles;

public sealed class SkeletonEntryTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        _engine.Dispose();
    }

    [Fact]
    public void ATemplateCarriesSkeletonDataWhoseFramesAreSpritesOfTheBundle()
    {
        var w = new BundleWriter();
        w.AddTexture("Assets/Tarn/hero/stand.png", ImageCodec.EncodePng(2, 2, new Color32[4]));
        w.AddTexture("Assets/Tarn/hero/walk.png", ImageCodec.EncodePng(3, 2, new Color32[6]));
        // Lines starting with # are skipped. The second animation leaves out Duration and Frames
        // on purpose, so the defaults can be checked.
        w.AddSkeleton("Assets/Tarn/hero.skel", """
            # the set-up pose, then two animations
            SetupPose @Assets/Tarn/hero/stand.png
            Animations
              item
                Name walk
                Duration 0.5
                Frames
                  item @Assets/Tarn/hero/walk.png
                  item @Assets/Tarn/hero/stand.png
              item
                Name idle
            """);
        w.AddTemplate("Assets/Tarn/hero.prefab", """
            object Hero
              component Engine.RectTransform
              component Engine.SkeletonGraphic
                SkeletonData @Assets/Tarn/hero.skel
                StartingAnimation walk
            """);
        var bundle = AssetBundle.LoadFromMemory(w.ToArray());

        var template = bundle.LoadAsset<Template>("Assets/Tarn/hero.prefab");
        var data = bundle.LoadAsset<SkeletonDataAsset>("Assets/Tarn/hero.skel");

        // Looks at the template's own tree without instantiating it. Its reference and the direct
        // load must give the same data object.
        var graphic = template.Root.GetComponent<SkeletonGraphic>();
        Assert.Same(data, graphic.SkeletonData);
        Assert.Equal(("hero", "walk"), (data.Name, graphic.StartingAnimation));
        Assert.Equal("stand", data.SetupPose.Name);
        Assert.Equal(new[] { "walk", "idle" }, data.Animations.Select(a => a.Name));
        Assert.Equal(new[] { "walk", "stand" }, data.FindAnimation("walk").Frames.Select(f => f.Name));
        // The first value comes from the text; "idle" states no duration and keeps the default of
        // 1. Its frame list is empty and not null.
        Assert.Equal((0.5f, 1f), (data.Animations[0].Duration, data.Animations[1].Duration));
        Assert.Empty(data.FindAnimation("idle").Frames);
        Assert.Null(data.FindAnimation("run"));
    }

    /// <summary>
    /// Each text is paired with a part of its expected message. The indent cases are a first line
    /// that is not at column 0 and an item four spaces deep where two are due.
    /// </summary>
    [Theory]
    [InlineData("SetupPose $.\n", "no object tree")]
    [InlineData("  SetupPose @x\n", "bad indent")]
    [InlineData("Animations\n    item\n", "bad indent")]
    [InlineData("Animations\n  Name walk\n", "expected item")]
    [InlineData("Bones 3\n", "no settable member Bones")]
    [InlineData("Animations\n  item\n    Duration soon\n", "bad value soon")]
    public void MalformedSkeletonTextIsAFormatError(string text, string message)
    {
        // The direct call exposes the message that a bundle load would swallow, so the reason for
        // the failure is checked here.
        var e = Assert.Throws<BundleFormatException>(() => TemplateText.FillMembers(text, new SkeletonDataAsset()));
        Assert.Contains(message, e.Message);

        // In a bundle the entry does not load, and the bundle's other entries still do.
        var w = new BundleWriter();
        w.AddSkeleton("Assets/Tarn/broken.skel", text);
        w.AddText("Assets/Tarn/note.txt", "fine");
        var bundle = AssetBundle.LoadFromMemory(w.ToArray());
        Assert.Null(bundle.LoadAsset<SkeletonDataAsset>("Assets/Tarn/broken.skel"));
        Assert.Equal("fine", bundle.LoadAsset<TextAsset>("Assets/Tarn/note.txt").Text);
    }
}
