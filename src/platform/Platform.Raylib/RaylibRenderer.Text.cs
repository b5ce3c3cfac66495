/*
 * Lays out a single line of text and draws it as one textured mesh. DrawText requests the glyphs
 * at a whole pixel size, finds a baseline that centres the line in the rectangle, then walks the
 * string by code point, adding a quad for each glyph with a visible area. The quads gather in two
 * lists reused between calls, which go to DrawMesh with the font's texture.
 */
using System.Runtime.InteropServices;
using Engine;
using EngineColor = Engine.Color;
using EngineFont = Engine.Font;

namespace Platform.Raylib;

internal sealed unsafe partial class RaylibRenderer
{
    private readonly List<UIVertex> _textVerts = new();
    private readonly List<int> _textIndices = new();

    /// <summary>
    /// A line of immediate-mode text: the glyphs of the font's own atlas (the one UI text uses) as quads on the
    /// line box's baseline, drawn as one mesh.
    /// </summary>
    public void DrawText(EngineFont font, string text, Rect rect, float size, EngineColor color)
    {
        if (!_inFrame || font is null || string.IsNullOrEmpty(text) || size <= 0)
            return;
        int px = Math.Max(1, (int)MathF.Round(size));
        font.RequestCharactersInTexture(text, px);
        FontLineMetrics lm = font.GetLineMetrics(px);
        // Spare height is split evenly: YMax 130, height 30, ascent 16 and descent 4 leave 10
        // spare, so the baseline is 130 - 5 - 16 = 109. A line taller than the box hangs from its
        // top edge.
        float baseline = MathF.Round(rect.YMax - Math.Max(0f, rect.height - (lm.Ascent + lm.Descent)) / 2f - lm.Ascent);
        float pen = rect.x;
        Color32 c32 = color;
        _textVerts.Clear();
        _textIndices.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp is '\n' or '\r')
                continue;
            font.GetCharacterInfo(cp, out CharacterInfo ci, px);
            // A glyph without an advance still moves the pen by half the size, 10 at 20 px, so its
            // neighbours don't overlap.
            if (ci.Advance <= 0f)
                ci.Advance = px * 0.5f;
            if (ci.MaxX > ci.MinX && ci.MaxY > ci.MinY)
            {
                // Only the drawn position is rounded; the pen keeps its fraction so rounding
                // errors don't add up along the line.
                float gx = MathF.Round(pen);
                int start = _textVerts.Count;
                _textVerts.Add(Vert(gx + ci.MinX, baseline + ci.MinY, ci.UvBottomLeft, c32));
                _textVerts.Add(Vert(gx + ci.MinX, baseline + ci.MaxY, ci.UvTopLeft, c32));
                _textVerts.Add(Vert(gx + ci.MaxX, baseline + ci.MaxY, ci.UvTopRight, c32));
                _textVerts.Add(Vert(gx + ci.MaxX, baseline + ci.MinY, ci.UvBottomRight, c32));
                _textIndices.Add(start); _textIndices.Add(start + 1); _textIndices.Add(start + 2);
                _textIndices.Add(start + 2); _textIndices.Add(start + 3); _textIndices.Add(start);
            }
            pen += ci.Advance;
        }
        // The spans point into the lists' own storage, so neither list may grow or shrink until
        // DrawMesh returns.
        if (_textVerts.Count > 0)
            DrawMesh(CollectionsMarshal.AsSpan(_textVerts), CollectionsMarshal.AsSpan(_textIndices), MeshDrawState.Default with { Texture = font.MainTexture });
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
