namespace Engine;

public partial class Image
{
    // A huge rect over a tiny sprite would make millions of quads: past this count the tiles grow instead.
    private const int MaxTiles = 16000;

    /// <summary>
    /// Repeats the sprite's middle (the whole sprite without a border) from the bottom-left at its pixel size
    /// / <see cref="PixelsPerUnitMultiplier"/>; the last row and column are cut (their texture coordinates too).
    /// A bordered sprite keeps its corners, repeats its edges along them and its middle in both directions.
    /// </summary>
    private void GenerateTiled(VertexHelper vh, Sprite sprite)
    {
        Rect r = GetPixelAdjustedRect();
        Vector4 b = sprite.Border / _pixelsPerUnitMultiplier;
        Rect uv = sprite.UvRect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Vector4 ub = sprite.Border;
        Rect inner = Rect.MinMaxRect(uv.x + ub.x / tw, uv.y + ub.y / th, uv.XMax - ub.z / tw, uv.YMax - ub.w / th);
        float tileW = (sprite.Rect.width - ub.x - ub.z) / _pixelsPerUnitMultiplier;
        float tileH = (sprite.Rect.height - ub.y - ub.w) / _pixelsPerUnitMultiplier;
        Color32 c = Color;
        float sx = b.x + b.z > r.width && b.x + b.z > 0f ? r.width / (b.x + b.z) : 1f;
        float sy = b.y + b.w > r.height && b.y + b.w > 0f ? r.height / (b.y + b.w) : 1f;
        float x0 = r.x, x1 = r.x + b.x * sx, x2 = r.XMax - b.z * sx, x3 = r.XMax;
        float y0 = r.y, y1 = r.y + b.y * sy, y2 = r.YMax - b.w * sy, y3 = r.YMax;
        if (tileW <= 0f || tileH <= 0f) return;
        float midW = x2 - x1, midH = y2 - y1;
        long count = (long)MathF.Ceiling(midW / tileW) * (long)MathF.Ceiling(midH / tileH);
        if (count > MaxTiles)
        {
            float grow = MathF.Sqrt(count / (float)MaxTiles);
            tileW *= grow;
            tileH *= grow;
        }
        bool bordered = b != Vector4.Zero;
        if (_fillCenter || !bordered) TileArea(vh, x1, y1, x2, y2, tileW, tileH, inner, true, true, c);
        if (!bordered) return;
        // Edges: left and right repeat vertically, bottom and top horizontally.
        TileArea(vh, x0, y1, x1, y2, x1 - x0, tileH, Rect.MinMaxRect(uv.x, inner.y, inner.x, inner.YMax), false, true, c);
        TileArea(vh, x2, y1, x3, y2, x3 - x2, tileH, Rect.MinMaxRect(inner.XMax, inner.y, uv.XMax, inner.YMax), false, true, c);
        TileArea(vh, x1, y0, x2, y1, tileW, y1 - y0, Rect.MinMaxRect(inner.x, uv.y, inner.XMax, inner.y), true, false, c);
        TileArea(vh, x1, y2, x2, y3, tileW, y3 - y2, Rect.MinMaxRect(inner.x, inner.YMax, inner.XMax, uv.YMax), true, false, c);
        // Corners once.
        AddCorner(vh, x0, y0, x1, y1, Rect.MinMaxRect(uv.x, uv.y, inner.x, inner.y), c);
        AddCorner(vh, x0, y2, x1, y3, Rect.MinMaxRect(uv.x, inner.YMax, inner.x, uv.YMax), c);
        AddCorner(vh, x2, y2, x3, y3, Rect.MinMaxRect(inner.XMax, inner.YMax, uv.XMax, uv.YMax), c);
        AddCorner(vh, x2, y0, x3, y1, Rect.MinMaxRect(inner.XMax, uv.y, uv.XMax, inner.y), c);
    }

    private static void AddCorner(VertexHelper vh, float xa, float ya, float xb, float yb, Rect uv, Color32 c)
    {
        if (xb - xa > 0f && yb - ya > 0f) AddQuad(vh, Rect.MinMaxRect(xa, ya, xb, yb), uv, c);
    }

    private static void TileArea(VertexHelper vh, float xa, float ya, float xb, float yb, float tileW, float tileH, Rect uv,
        bool repeatX, bool repeatY, Color32 c)
    {
        if (xb - xa <= 0f || yb - ya <= 0f || tileW <= 0f || tileH <= 0f) return;
        if (!repeatX) tileW = xb - xa;
        if (!repeatY) tileH = yb - ya;
        for (float y = ya; y < yb - 1e-4f; y += tileH)
        {
            float yTop = MathF.Min(y + tileH, yb);
            float vTop = uv.y + uv.height * (yTop - y) / tileH;
            for (float x = xa; x < xb - 1e-4f; x += tileW)
            {
                float xRight = MathF.Min(x + tileW, xb);
                float uRight = uv.x + uv.width * (xRight - x) / tileW;
                AddQuad(vh, Rect.MinMaxRect(x, y, xRight, yTop), Rect.MinMaxRect(uv.x, uv.y, uRight, vTop), c);
            }
        }
    }
}
