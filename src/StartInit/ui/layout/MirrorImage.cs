namespace Engine
{
    /// <summary>
    /// An image that draws its sprite twice across its rectangle, the right copy mirrored left to right, so that
    /// symmetric artwork needs only its left half. Simple and sliced types are drawn; tiled and filled draw
    /// nothing; without a sprite it draws like a plain image. A sliced image fits its borders into each half, and
    /// the mirrored half carries the sprite's right border at the seam and its left border at the outer edge.
    /// </summary>
    public class MirrorImage : Image
    {
        private static readonly Vector2[] s_VertScratch = new Vector2[4];
        private static readonly Vector2[] s_UVScratch = new Vector2[4];

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            var sprite = ActiveSprite;
            if (sprite == null || !sprite.Texture)
            {
                base.OnPopulateMesh(vh);
                return;
            }
            switch (Type)
            {
                case ImageType.Simple:
                    GenerateSimple(vh, sprite, PreserveAspect);
                    break;
                case ImageType.Sliced:
                    GenerateSliced(vh, sprite);
                    break;
                default:
                    vh.Clear();
                    break;
            }
        }

        /// <summary>Twice the sprite's size (the mirrored copy doubles the width; the height follows).</summary>
        public override void SetNativeSize()
        {
            var sprite = ActiveSprite;
            if (sprite == null) return;
            Vector2 size = sprite.OriginalSize / PixelsPerUnitMultiplier;
            var rt = RectTransform;
            rt.AnchorMax = rt.AnchorMin;
            rt.SizeDelta = new Vector2(size.x * 2f, size.y * 2f);
            SetAllDirty();
        }

        private Rect DrawingRect(Sprite sprite, bool preserveAspect)
        {
            Vector4 e = sprite.Padding;
            Vector2 size = sprite.OriginalSize;
            float W = MathF.Round(size.x), H = MathF.Round(size.y);
            Rect r = GetPixelAdjustedRect();
            if (preserveAspect && size.x > 0f && size.y > 0f)
            {
                float ratio = size.x / size.y;
                if (r.height > 0f && ratio > r.width / r.height)
                {
                    float h = r.width / ratio;
                    r = new Rect(r.x, r.y + (r.height - h) * RectTransform.Pivot.y, r.width, h);
                }
                else
                {
                    float w = r.height * ratio;
                    r = new Rect(r.x + (r.width - w) * RectTransform.Pivot.x, r.y, w, r.height);
                }
            }
            if (W <= 0f || H <= 0f) return r;
            return Rect.MinMaxRect(r.x + r.width * (e.x / W), r.y + r.height * (e.y / H),
                r.x + r.width * ((W - e.z) / W), r.y + r.height * ((H - e.w) / H));
        }

        private void GenerateSimple(VertexHelper vh, Sprite sprite, bool preserveAspect)
        {
            Rect d = DrawingRect(sprite, preserveAspect);
            Rect uv = sprite.UvRect;
            float x0 = d.XMin, y0 = d.YMin, x1 = d.XMax, y1 = d.YMax, m = x0 + (x1 - x0) * 0.5f;
            Color32 c = Color;
            vh.Clear();
            Quad(vh, x0, y0, m, y1, uv.XMin, uv.YMin, uv.XMax, uv.YMax, c);
            Quad(vh, m, y0, x1, y1, uv.XMax, uv.YMin, uv.XMin, uv.YMax, c);
        }

        private void GenerateSliced(VertexHelper vh, Sprite sprite)
        {
            if (!HasBorder)
            {
                GenerateSimple(vh, sprite, false);
                return;
            }
            Rect outerRect = sprite.UvRect;
            Vector4 outer = new(outerRect.XMin, outerRect.YMin, outerRect.XMax, outerRect.YMax);
            Vector4 border = sprite.Border;
            float tw = sprite.Texture.Width, th = sprite.Texture.Height;
            Vector4 inner = new(outer.x + border.x / tw, outer.y + border.y / th, outer.z - border.z / tw, outer.w - border.w / th);
            float ppu = PixelsPerUnitMultiplier;
            Vector4 e = sprite.Padding / ppu;
            Rect r = GetPixelAdjustedRect();
            float half = r.width * 0.5f;
            // Each half holds a whole left and right border: fit them to the half, not to the whole width.
            Vector4 b = FitBorder(border / ppu, new Vector2(half, r.height));
            Color32 c = Color;
            vh.Clear();
            NineSlice(vh, new Rect(r.x, r.y, half, r.height), outer, inner, e, b, c);
            // Mirrored: the sprite's right side (the seam) comes first, its left side at the outer edge.
            NineSlice(vh, new Rect(r.x + half, r.y, half, r.height),
                new Vector4(outer.z, outer.y, outer.x, outer.w), new Vector4(inner.z, inner.y, inner.x, inner.w),
                new Vector4(e.z, e.y, e.x, e.w), new Vector4(b.z, b.y, b.x, b.w), c);
        }

        private static Vector4 FitBorder(Vector4 b, Vector2 size)
        {
            float sx = b.x + b.z, sy = b.y + b.w;
            if (sx != 0f && size.x < sx) { float k = size.x / sx; b.x *= k; b.z *= k; }
            if (sy != 0f && size.y < sy) { float k = size.y / sy; b.y *= k; b.w *= k; }
            return b;
        }

        private void NineSlice(VertexHelper vh, Rect q, Vector4 outer, Vector4 inner, Vector4 e, Vector4 b, Color32 c)
        {
            s_VertScratch[0] = new Vector2(q.x + e.x, q.y + e.y);
            s_VertScratch[1] = new Vector2(q.x + b.x, q.y + b.y);
            s_VertScratch[2] = new Vector2(q.x + q.width - b.z, q.y + q.height - b.w);
            s_VertScratch[3] = new Vector2(q.x + q.width - e.z, q.y + q.height - e.w);
            s_UVScratch[0] = new Vector2(outer.x, outer.y);
            s_UVScratch[1] = new Vector2(inner.x, inner.y);
            s_UVScratch[2] = new Vector2(inner.z, inner.w);
            s_UVScratch[3] = new Vector2(outer.z, outer.w);
            for (int i = 0; i < 3; i++)
            {
                for (int j = 0; j < 3; j++)
                {
                    if (!FillCenter && i == 1 && j == 1) continue;
                    Quad(vh, s_VertScratch[i].x, s_VertScratch[j].y, s_VertScratch[i + 1].x, s_VertScratch[j + 1].y,
                        s_UVScratch[i].x, s_UVScratch[j].y, s_UVScratch[i + 1].x, s_UVScratch[j + 1].y, c);
                }
            }
        }

        // Corners (min, min), (min, max), (max, max), (max, min); triangles 0-1-2, 2-3-0.
        private static void Quad(VertexHelper vh, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color32 c)
        {
            int start = vh.CurrentVertCount;
            vh.AddVert(new Vector3(x0, y0, 0f), c, new Vector4(u0, v0, 0f, 0f));
            vh.AddVert(new Vector3(x0, y1, 0f), c, new Vector4(u0, v1, 0f, 0f));
            vh.AddVert(new Vector3(x1, y1, 0f), c, new Vector4(u1, v1, 0f, 0f));
            vh.AddVert(new Vector3(x1, y0, 0f), c, new Vector4(u1, v0, 0f, 0f));
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
        }
    }
}
