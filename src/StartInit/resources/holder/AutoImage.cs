using Engine;
using XTools;

namespace Tarn;

/// <summary>Shows a sprite on a UI image, released with the image or when another sprite is set.</summary>
public class AutoImage : AutoRelease<Image, Sprite>
{
    /// <summary>Loads by asset path, sprite name or http(s) address and hands the sprite to <paramref name="onEnd"/>.</summary>
    public static void Set(Image image, string assetPath, Action<Image, Sprite> onEnd)
        => Start(image, assetPath, onEnd);

    /// <summary>Sets the image's sprite (and its native size when asked), then calls <paramref name="onEnd"/>.</summary>
    public static void Set(Image image, string assetPath, bool isSetSize, Action onEnd = null)
        => Start(image, assetPath, (img, sprite) =>
        {
            Apply(img, sprite, isSetSize);
            onEnd?.Invoke();
        });

    public static System.Collections.IEnumerator SetAsync(Image image, string assetPath, bool isSetSize)
        => Await<AutoImage>(done => Start(image, assetPath, (img, sprite) =>
        {
            Apply(img, sprite, isSetSize);
            done();
        }));

    private static void Apply(Image image, Sprite sprite, bool isSetSize)
    {
        if (!image) return;
        image.Sprite = sprite;
        if (isSetSize && sprite) image.SetNativeSize();
    }

    private static AutoImage Start(Image image, string assetPath, Action<Image, Sprite> onEnd)
    {
        if (image && image.Sprite == null) image.Sprite = Utility.GetEmptySprite();
        var load = SpriteNames.Resolve(ref assetPath);
        return Bind<AutoImage>(image, assetPath, onEnd, load);
    }
}
