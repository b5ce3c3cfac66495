/*
 * Puts a sprite on a renderer by resolving the name to a path and loader, then passing both to the
 * base class's Bind, which owns the reference.
 */
using Engine;
using XTools;

namespace Tarn;

/// <summary>Shows a sprite on a 2D sprite renderer, released with it or when another sprite is set.</summary>
public class AutoSpriteRenderer : AutoRelease<SpriteRenderer, Sprite>
{
    public static void Set(SpriteRenderer image, string name, Action<SpriteRenderer, Sprite> onEnd) => Start(image, name, onEnd);

    public static void Set(SpriteRenderer image, string name) => Start(image, name, s_apply);

    public static System.Collections.IEnumerator SetAsync(SpriteRenderer image, string name)
        => Await<AutoSpriteRenderer>(done => Start(image, name, (r, sprite) =>
        {
            // Applied before done, so the sprite is already set when the waiting routine ends.
            s_apply(r, sprite);
            done();
        }));

    private static readonly Action<SpriteRenderer, Sprite> s_apply = (r, sprite) =>
    {
        if (r) r.Sprite = sprite;
    };

    private static AutoSpriteRenderer Start(SpriteRenderer image, string name, Action<SpriteRenderer, Sprite> onEnd)
    {
        if (image && image.Sprite == null) image.Sprite = Utility.GetEmptySprite();
        // Resolve may rewrite name, and Bind compares that final path with the held request, so
        // this comes first.
        var load = SpriteNames.Resolve(ref name);
        return Bind<AutoSpriteRenderer>(image, name, onEnd, load);
    }
}
