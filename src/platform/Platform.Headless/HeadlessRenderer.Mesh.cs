/*
 * Records UI meshes during a frame and paints them, along with GUI text, once pixels are asked
 * for. DrawMesh copies its input into a pooled MeshBatch and adds a draw call; EndFrame then swaps
 * the two pools as the calls become the last frame. RasterizeLastFrame clears the pixels and the
 * stencil and replays the calls in order, reaching RasterMesh and RasterText. Both end in
 * RasterTriangle, which tests coverage, clip and stencil per pixel before it shades and blends.
 * Call order matters, because blending and stencil tests build on what earlier calls left behind.
 */
using Engine;

namespace Platform.Headless;

public sealed partial class HeadlessRenderer
{
    /// <summary>
    /// Pool for the frame being recorded; entries below _batchesUsed are taken. EndFrame swaps it
    /// with _lastBatches, so recording a new frame does not overwrite batches that the last frame's
    /// calls still point to.
    /// </summary>
    private List<MeshBatch> _batches = new();
    private List<MeshBatch> _lastBatches = new();
    private int _batchesUsed;
    /// <summary>
    /// One byte per pixel, indexed like _pixels; resized or cleared before each repaint, so mask
    /// levels start at 0.
    /// </summary>
    private byte[] _stencil = Array.Empty<byte>();

    /// <summary>Mesh draws of the last finished frame (the batches after batching).</summary>
    public int MeshDrawsLastFrame
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _lastFrame.Count; i++) if (_lastFrame[i].Kind == DrawKind.Mesh) n++;
            return n;
        }
    }

    /// <summary>
    /// Vertices and indices are copied, so the caller may reuse its buffers at once. A mesh without
    /// vertices or with fewer than three indices leaves no draw call.
    /// </summary>
    public void DrawMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, in MeshDrawState state)
    {
        if (vertices.Length == 0 || indices.Length < 3) return;
        if (_batchesUsed == _batches.Count) _batches.Add(new MeshBatch());
        MeshBatch b = _batches[_batchesUsed++];
        b.Set(vertices, indices, state);
        // Seeded with the opposite extremes so that the first vertex sets all four bounds. They
        // cover every vertex, whether indexed or not, and ignore clipping.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 p = vertices[i].position;
            x0 = MathF.Min(x0, p.x); x1 = MathF.Max(x1, p.x);
            y0 = MathF.Min(y0, p.y); y1 = MathF.Max(y1, p.y);
        }
        Color tint = state.Material is { } m && m ? m.Color : Color.White;
        _calls.Add(new DrawCall(DrawKind.Mesh, Rect.MinMaxRect(x0, y0, x1, y1), default, tint, state.Texture, null, null, 0f) { Mesh = b });
    }

    private void RasterMesh(MeshBatch batch)
    {
        MeshDrawState st = batch.State;
        ReadOnlySpan<UIVertex> v = batch.Vertices;
        ReadOnlySpan<int> idx = batch.Indices;
        // A destroyed texture, or one of another type, becomes null, and the mesh is then painted
        // with vertex and material colours alone.
        Texture? tex = st.Texture is { IsDestroyed: false } given && (given is Texture2D || given is RenderTexture) ? given : null;
        Material? mat = st.Material is { } mm && mm ? mm : null;
        Color matColor = mat?.Color ?? Color.White;
        bool grey = mat is not null && IsGrey(mat.Shader.Name);
        SoftMask soft = mat is not null && mat.Shader.Name.EndsWith(SoftMask.Suffix, StringComparison.Ordinal) ? new SoftMask(mat) : default;
        // The top of the stack is already cut to the clips below it, so only the mesh's own clip
        // is left to intersect.
        Rect clip = _clips.Count > 0 ? _clips.Peek() : new Rect(0, 0, _width, _height);
        if (st.HasClip) clip = Intersect(clip, st.Clip);
        // One or two left-over indices at the end are ignored: 7 indices give 2 triangles.
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
            // The cast turns a negative index into a huge one, so one comparison catches both
            // ends; only the bad triangle is dropped.
            if ((uint)i0 >= (uint)v.Length || (uint)i1 >= (uint)v.Length || (uint)i2 >= (uint)v.Length) continue;
            RasterTriangle(v[i0], v[i1], v[i2], tex, matColor, grey, soft, clip, st);
        }
    }

    private static bool IsGrey(string shaderName) => shaderName == "UI/Grey" || shaderName.EndsWith(" Grey", StringComparison.Ordinal);

    private static ReadOnlySpan<Color32> PixelsOf(Texture tex) => tex switch
    {
        Texture2D t2 => t2.PixelData,
        RenderTexture rt => rt.PixelData,
        _ => default,
    };

    private void RasterTriangle(UIVertex a, UIVertex b, UIVertex c, Texture? tex, Color matColor, bool grey, in SoftMask soft, Rect clip, in MeshDrawState st)
    {
        float area = Edge(a.position, b.position, c.position.x, c.position.y);
        if (area == 0f) return;
        // Swapping two corners makes the winding counter-clockwise, so both windings are painted
        // and inside always means non-negative edge values. It must come before the positions and
        // colours are read below.
        if (area < 0f)
        {
            (b, c) = (c, b);
            area = -area;
        }
        Vector3 pa = a.position, pb = b.position, pc = c.position;
        // The box is the triangle cut to clip and screen, rounded outwards; the tests on pixel
        // centres below decide the exact border.
        int x0 = Math.Max((int)MathF.Floor(MathF.Max(MathF.Min(pa.x, MathF.Min(pb.x, pc.x)), clip.XMin)), 0);
        int x1 = Math.Min((int)MathF.Ceiling(MathF.Min(MathF.Max(pa.x, MathF.Max(pb.x, pc.x)), clip.XMax)), _width);
        int y0 = Math.Max((int)MathF.Floor(MathF.Max(MathF.Min(pa.y, MathF.Min(pb.y, pc.y)), clip.YMin)), 0);
        int y1 = Math.Min((int)MathF.Ceiling(MathF.Min(MathF.Max(pa.y, MathF.Max(pb.y, pc.y)), clip.YMax)), _height);
        if (x0 >= x1 || y0 >= y1) return;
        bool tlA = TopLeft(pb, pc), tlB = TopLeft(pc, pa), tlC = TopLeft(pa, pb);
        Color ca = a.color, cb = b.color, cc = c.color;
        ReadOnlySpan<Color32> texels = tex is not null ? PixelsOf(tex) : default;
        float inv = 1f / area;
        for (int y = y0; y < y1; y++)
        {
            float py = y + 0.5f;
            // Half-open range: a centre on the lower border is in, one on the upper border is out,
            // so two clips that touch never share a pixel.
            if (py < clip.YMin || py >= clip.YMax) continue;
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f;
                if (px < clip.XMin || px >= clip.XMax) continue;
                float wa = Edge(pb, pc, px, py), wb = Edge(pc, pa, px, py), wc = Edge(pa, pb, px, py);
                if (wa < 0f || wb < 0f || wc < 0f) continue;
                // A centre exactly on an edge counts only for a top or left edge. Neighbours run
                // along a shared edge in opposite directions, so just one owns it and translucent
                // meshes show no doubled seam.
                if (wa == 0f && !tlA || wb == 0f && !tlB || wc == 0f && !tlC) continue;
                int at = y * _width + x;
                // Runs only after coverage and clip have passed, because it may change the
                // stencil. It comes before the colour test, so a mask with ColorWrite off still
                // marks its pixels.
                if (!StencilPasses(at, st)) continue;
                if (st.ColorWrite)
                {
                    // The three edge values add up to the area, so after this scaling they are
                    // weights that sum to 1.
                    wa *= inv; wb *= inv; wc *= inv;
                    Color src = new(ca.r * wa + cb.r * wb + cc.r * wc, ca.g * wa + cb.g * wb + cc.g * wc,
                        ca.b * wa + cb.b * wb + cc.b * wc, ca.a * wa + cb.a * wb + cc.a * wc);
                    if (tex is not null)
                    {
                        float u = a.uv0.x * wa + b.uv0.x * wb + c.uv0.x * wc;
                        float w = a.uv0.y * wa + b.uv0.y * wb + c.uv0.y * wc;
                        src *= (Color)Sample(tex, texels, u, w);
                    }
                    src *= matColor;
                    if (grey)
                    {
                        // Grey is taken after texture and material tint, and alpha is kept: pure
                        // red (1, 0, 0) becomes 0.299 in all three channels.
                        float l = src.r * 0.299f + src.g * 0.587f + src.b * 0.114f;
                        src = new Color(l, l, l, src.a);
                    }
                    if (soft.On)
                    {
                        src.a *= soft.Factor(px, py);
                        if (src.a <= 0f) continue;
                    }
                    Blend(at, src);
                }
            }
        }
    }

    /// <summary>
    /// Write raises a pixel from StencilRef - 1 to StencilRef and Erase lowers it again, so masks
    /// nest: with ref 2, Write accepts only pixels at 1 and leaves 2. Overlapping triangles of one
    /// Write paint a pixel once, as the second finds it already raised.
    /// </summary>
    private bool StencilPasses(int at, in MeshDrawState st)
    {
        ref byte s = ref _stencil[at];
        switch (st.Stencil)
        {
            case StencilMode.Test:
                return s == st.StencilRef;
            case StencilMode.Write:
                if (s != st.StencilRef - 1) return false;
                s = (byte)st.StencilRef;
                return true;
            case StencilMode.Erase:
                if (s != st.StencilRef) return false;
                s = (byte)(st.StencilRef - 1);
                return true;
            default:
                return true;
        }
    }

    private static Color32 Sample(Texture tex, ReadOnlySpan<Color32> texels, float u, float v)
    {
        int w = tex.Width, h = tex.Height;
        // Repeat keeps the fraction, also below zero: u = -0.25 becomes 0.75, texel 3 of 4. Other
        // modes clamp to the border texel.
        float fu = tex.WrapMode == TextureWrapMode.Repeat ? u - MathF.Floor(u) : u;
        float fv = tex.WrapMode == TextureWrapMode.Repeat ? v - MathF.Floor(v) : v;
        int tx = Math.Clamp((int)MathF.Floor(fu * w), 0, w - 1);
        int ty = Math.Clamp((int)MathF.Floor(fv * h), 0, h - 1);
        // Too few texels for the size yields transparent black, which leaves the target pixel's
        // colour as it was.
        return texels.Length >= w * h ? texels[ty * w + tx] : default;
    }

    private void Blend(int at, Color src)
    {
        ref Color32 dst = ref _pixels[at];
        float a = Mathf.Clamp01(src.a);
        Color d = dst;
        dst = new Color(src.r * a + d.r * (1 - a), src.g * a + d.g * (1 - a), src.b * a + d.b * (1 - a), 1f);
    }

    // Twice the signed area of (a, b, p): positive when p lies left of a -> b (y up).
    private static float Edge(Vector3 a, Vector3 b, float px, float py) => (b.x - a.x) * (py - a.y) - (b.y - a.y) * (px - a.x);

    // Counter-clockwise with y up: left edges run downwards, top edges run leftwards.
    private static bool TopLeft(Vector3 a, Vector3 b) => b.y < a.y || b.y == a.y && b.x < a.x;

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Clips that do not meet give an empty rectangle, not a negative one: 0..10 with 20..30
        // becomes 20..20, which holds no pixel centre.
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>GUI text: each glyph of the font's atlas as a textured quad, on the line box's baseline.</summary>
    private void RasterText(Font font, string text, Rect rect, float size, Color color)
    {
        int px = Math.Max(1, (int)MathF.Round(size));
        font.RequestCharactersInTexture(text, px);
        FontLineMetrics lm = font.GetLineMetrics(px);
        // Centres the line box in the rectangle: height 20 with top at 20, ascent 10 and descent 4
        // leave 3 above, so the baseline is at 7.
        float baseline = MathF.Round(rect.YMax - (rect.height - (lm.Ascent + lm.Descent)) / 2f - lm.Ascent);
        float x = rect.x;
        Texture2D tex = font.MainTexture;
        Rect clip = _clips.Count > 0 ? _clips.Peek() : new Rect(0, 0, _width, _height);
        Color32 c32 = color;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // A surrogate pair is one glyph, so its second half is skipped; a lone surrogate is
            // looked up as it stands.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            font.GetCharacterInfo(cp, out CharacterInfo ci, px);
            // A glyph without an advance moves the pen by half the size, so the following text
            // does not pile up on it.
            if (ci.Advance <= 0f) ci.Advance = px * 0.5f;
            if (ci.MaxX > ci.MinX && ci.MaxY > ci.MinY)
            {
                // Only the drawn position is rounded; the pen keeps its fraction so errors do not
                // add up. Advances of 7.4 place glyphs at 0, 7 and 15.
                float gx = MathF.Round(x);
                var bl = Vert(gx + ci.MinX, baseline + ci.MinY, ci.UvBottomLeft, c32);
                var tl = Vert(gx + ci.MinX, baseline + ci.MaxY, ci.UvTopLeft, c32);
                var tr = Vert(gx + ci.MaxX, baseline + ci.MaxY, ci.UvTopRight, c32);
                var br = Vert(gx + ci.MaxX, baseline + ci.MinY, ci.UvBottomRight, c32);
                RasterTriangle(bl, tl, tr, tex, Color.White, false, default, clip, MeshDrawState.Default);
                RasterTriangle(tr, br, bl, tex, Color.White, false, default, clip, MeshDrawState.Default);
            }
            x += ci.Advance;
        }
    }

    private static UIVertex Vert(float x, float y, Vector2 uv, Color32 c)
    {
        var v = UIVertex.SimpleVert;
        v.position = new Vector3(x, y, 0f);
        v.uv0 = new Vector4(uv.x, uv.y, 0f, 0f);
        v.color = c;
        return v;
    }
}
