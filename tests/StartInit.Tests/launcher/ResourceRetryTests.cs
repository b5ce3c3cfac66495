/*
 * Runs a launch whose main scene and shader bundles are broken, repairs them with a patch while
 * the error dialog waits, and presses its button. The first round has already read the atlas index
 * when it fails, so the second must rebuild it without duplicate keys. LauncherWorld steps the
 * frames, and the assertions look at the static atlas, sprite and shader tables after each round.
 */
using System.Text;
using Engine;
using Engine.Runtime;
using Kp;
using Tarn;

namespace StartInit.Tests.Launcher;

/// <summary>A resource start that failed is begun again from a clean state: a repaired package then starts.</summary>
public sealed class ResourceRetryTests
{
    const string Atlas = "Assets/Atlas/ui.spriteatlas";
    const string Sprite = "Assets/Arts/UIData/Images/UIResources/common/ok.png";

    // One atlas with one sprite (4x2), and one prefab that needs the atlas.
    static byte[] AtlasIndex()
    {
        // Names are written once and then meant by position: 0 the atlas, 1 the sprite, 2 the
        // prefab. So 1, 0, 1, 1 reads as one atlas, number 0, with one sprite, number 1.
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        void Int(int v) => w.Write7BitEncodedInt(v);
        Int(3);
        foreach (var s in new[] { Atlas, Sprite, "Assets/UI/panel.prefab" }) w.Write(s);
        Int(1); Int(0); Int(1); Int(1);
        Int(1); Int(2); Int(1); Int(0);
        Int(1); Int(1); Int(4); Int(2);
        return ms.ToArray();
    }

    [Fact]
    public void A_package_repaired_after_a_failed_resource_start_starts_on_the_dialogs_retry()
    {
        // Filled by the archive edit before each bundle is overwritten, so the patch can carry the
        // working bytes later.
        var good = new Dictionary<string, byte[]>();
        using var w = new LauncherWorld(e =>
        {
            e["atlasinfo"] = AtlasIndex();
            good["AB/scenes.ab"] = e["AB/scenes.ab"];
            e["AB/scenes.ab"] = LauncherWorld.BrokenBundle();
            good["AB/allshader.shader"] = e["AB/allshader.shader"];
            e["AB/allshader.shader"] = Encoding.UTF8.GetBytes("no bundle at all");
        }, LauncherWorld.NoDownload);
        // LauncherWorld's reset leaves this static table alone; shaders of an earlier test would
        // defeat the emptiness check below.
        ShaderLoad.Shaders.Clear();
        string patch = LauncherWorld.Local(ZipPack.patchname);
        try
        {
            var si = w.Create();
            w.StepUntil(() => si.dialog.isVisable, 20);
            Assert.Contains(w.Log.Errors, e => e.StartsWith("resource set-up error:") && e.Contains("main scene"));
            Assert.Contains(w.Log.Errors, e => e.StartsWith("shader bundle:"));
            Assert.Empty(ShaderLoad.Shaders);
            Assert.Equal(new[] { Atlas }, SpriteAtlasInfo.GetByAssetPath(Sprite));

            // The repair: a patch with the bundles as they should be, as an update would bring it.
            var items = new List<KeyValuePair<string, Stream>> { new("resoruce_config", new MemoryStream(Encoding.UTF8.GetBytes("1.0.1\n"))) };
            items.AddRange(good.Select(g => new KeyValuePair<string, Stream>(g.Key, new MemoryStream(g.Value))));
            // The patch must be in place before the button is pressed, since the new round starts
            // from that click.
            Archive.Generate(patch, items, new byte[64 * 1024]);
            si.dialog.ok.OnClick.Invoke();

            // Stops at either outcome, so a second failure reports the logged errors instead of a
            // timeout.
            w.StepUntil(() => Scenes.ActiveScene?.Name == "main" || si.dialog.isVisable, 20);
            Assert.False(si.dialog.isVisable, string.Join("\n", w.Log.Errors));
            Assert.Equal(2, si.startCount);
            // Catches a retry that adds to the first round's tables instead of starting from empty
            // ones.
            Assert.DoesNotContain(w.Log.Errors, e => e.Contains("same key"));
            Assert.Equal(new[] { Atlas }, SpriteAtlasInfo.GetByAssetPath(Sprite));
            Assert.Equal(new[] { Atlas }, SpriteAtlasInfo.GetByAssetPath("Assets/UI/panel.prefab"));
            Assert.Equal(new[] { Sprite }, SpriteAtlasInfo.GetSpritesByAtlas(Atlas));
            Assert.Equal(Sprite, SpritesLoad.GetAssetPathByName("ok"));
            Assert.Contains("UI/Sample", ShaderLoad.Shaders.Keys);
        }
        finally
        {
            // LauncherWorld does not delete the patch, and a later launch would find it in local
            // storage.
            if (File.Exists(patch)) File.Delete(patch);
        }
    }
}
