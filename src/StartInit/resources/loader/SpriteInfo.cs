namespace Kp;

/// <summary>A sprite's size from the atlas index, its current-language path and its default-language path.</summary>
public class SpriteInfo
{
    public short width;
    public short height;
    public string assetPath;
    public string defluatAssetPath;

    public SpriteInfo(string ap, short w, short h)
    {
        assetPath = ap;
        defluatAssetPath = ap;
        width = w;
        height = h;
    }
}
