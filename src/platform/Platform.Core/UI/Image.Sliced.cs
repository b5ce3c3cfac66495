/*
 * Cuts the rect at four x and four y positions, pairs them with matching texture cuts, and emits a
 * quad per cell, so corners keep their border size while edges and middle stretch.
 */
namespace Engine;

public partial class Image
{
    /// <summary>Nine quads; borders are sprite pixels / <see cref="PixelsPerUnitMultiplier"/>, shrunk evenly to fit.</summary>
    private void GenerateSliced(VertexHelper vh, Sprite sprite)
    {
        Rect r = GetPixelAdjustedRect();
        Vector4 b = sprite.Border / _pixelsPerUnitMultiplier;
        Vector4 ub = sprite.Border;
        // Borders of 30 and 30 in a width of 40 scale by 40/60, giving 20 each and an empty middle
        // column; the second test avoids dividing by zero.
        float sx = b.x + b.z > r.width && b.x + b.z > 0f ? r.width / (b.x + b.z) : 1f;
        float sy = b.y + b.w > r.height && b.y + b.w > 0f ? r.height / (b.y + b.w) : 1f;
        Span<float> xs = stackalloc float[] { r.x, r.x + b.x * sx, r.XMax - b.z * sx, r.XMax };
        Span<float> ys = stackalloc float[] { r.y, r.y + b.y * sy, r.YMax - b.w * sy, r.YMax };
        Rect uv = sprite.UvRect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        // Uses the unscaled border, so a shrunk border still shows all its texels, squeezed.
        Span<float> us = stackalloc float[] { uv.x, uv.x + ub.x / tw, uv.XMax - ub.z / tw, uv.XMax };
        Span<float> vs = stackalloc float[] { uv.y, uv.y + ub.y / th, uv.YMax - ub.w / th, uv.YMax };
        Color32 c = Color;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !_fillCenter) continue;
                // Skips cells emptied by a zero border or by shrinking.
                if (xs[col + 1] - xs[col] <= 0f || ys[row + 1] - ys[row] <= 0f) continue;
                AddQuad(vh, Rect.MinMaxRect(xs[col], ys[row], xs[col + 1], ys[row + 1]),
                    Rect.MinMaxRect(us[col], vs[row], us[col + 1], vs[row + 1]), c);
            }
        }
    }
}
