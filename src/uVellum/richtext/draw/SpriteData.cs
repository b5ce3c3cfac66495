using Engine;

namespace QON;

/// <summary>A pooled quad: bottom-left corner, size and colour.</summary>
public class SpriteData
{
    public Vector2 leftPos;
    public Color color;
    public float width;
    public float height;

    /// <summary>Appends the quad with texture rectangle <paramref name="uv"/> = (u min, v min, u max, v max).</summary>
    public void Gen(VertexHelper vh, Vector4 uv)
    {
        Color32 c = color;
        int n = vh.CurrentVertCount;
        float x = leftPos.x, y = leftPos.y;
        vh.AddVert(new Vector3(x, y, 0), c, new Vector4(uv.x, uv.y, 0, 0));
        vh.AddVert(new Vector3(x, y + height, 0), c, new Vector4(uv.x, uv.w, 0, 0));
        vh.AddVert(new Vector3(x + width, y + height, 0), c, new Vector4(uv.z, uv.w, 0, 0));
        vh.AddVert(new Vector3(x + width, y, 0), c, new Vector4(uv.z, uv.y, 0, 0));
        vh.AddTriangle(n, n + 1, n + 2);
        vh.AddTriangle(n + 2, n + 3, n);
    }

    /// <summary>The outer texture rectangle of <paramref name="sprite"/> in its atlas as (u min, v min, u max, v max).</summary>
    public static Vector4 OuterUV(Sprite sprite)
    {
        Rect r = sprite.UvRect;
        return new Vector4(r.XMin, r.YMin, r.XMax, r.YMax);
    }
}

/// <summary>A quad of a sprite that may load later.</summary>
public class ISpriteData : SpriteData
{
    public ISprite sprite;

    /// <summary>The quad was last built with a loaded picture.</summary>
    public bool renderer;
}
