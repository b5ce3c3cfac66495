/*
 * Loads one sprite atlas and indexes its sprites by name for lookup. The constructor starts the
 * load; its callback fills the table through Init and only then runs end, so lookups made from end
 * see the sprites. Destroy gives back the reference and empties the table.
 */
using Engine;
using Tarn;

namespace Kp;

public static partial class SpritesLoad
{
    /// <summary>A loaded atlas: its request and its sprites by name.</summary>
    public class Atlas
    {
        public IAsset asset;
        public Dictionary<string, Sprite> keyToSprites = new Dictionary<string, Sprite>();

        public Atlas(string assetPath, Action end)
        {
            asset = AssetManager.Load<SpriteAtlas>(assetPath, r =>
            {
                Init(r?.asset as SpriteAtlas);
                end?.Invoke();
            });
        }

        public void Init(SpriteAtlas atlas)
        {
            // A load that yields no atlas leaves the table empty, yet end still runs, so a waiting
            // language switch completes.
            if (atlas == null) return;
            var sprites = new Sprite[atlas.SpriteCount];
            atlas.GetSprites(sprites);
            foreach (var s in sprites)
            {
                if (s == null) continue;
                string name = s.Name;
                if (name.EndsWith("(Clone)", StringComparison.Ordinal))
                {
                    // Seven is the length of "(Clone)": "btn_ok(Clone)" becomes "btn_ok".
                    name = name.Substring(0, name.Length - 7);
                    s.Name = name;
                }
                // A duplicate name keeps the first sprite, so the switch still completes.
                keyToSprites.TryAdd(name, s);
            }
        }

        public bool GetSprite(string name, out Sprite s) => keyToSprites.TryGetValue(name, out s);

        public void Destroy()
        {
            if (asset != null)
            {
                asset.SubRef();
                asset = null;
            }
            keyToSprites.Clear();
        }
    }
}
