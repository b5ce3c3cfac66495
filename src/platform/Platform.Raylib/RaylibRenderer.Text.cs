using Engine;
using Engine.Media;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = Engine.Color;
using EngineFont = Engine.Font;

namespace Platform.Raylib;

internal sealed unsafe partial class RaylibRenderer
{
    private readonly Dictionary<TrueTypeFont, GlyphAtlas> _atlases = new();

    public void DrawText(EngineFont font, string text, Rect rect, float size, EngineColor color)
    {
        if (!_inFrame || string.IsNullOrEmpty(text) || size <= 0)
            return;
        var tint = ToNative(color);
        int pixelSize = Math.Max(1, (int)MathF.Round(size));
        // A null font (from callers without nullable checks) has no face, like a font without bytes.
        TrueTypeFont? face = TrueTypeFontService.GetFace(font);
        float top = _frameHeight - rect.y - rect.height;
        if (face == null)
        {
            // Fonts without TrueType bytes use raylib's built-in face (Latin only).
            RL.DrawTextEx(RL.GetFontDefault(), text, new System.Numerics.Vector2(rect.x, top), pixelSize,
                pixelSize / 10f, tint);
            return;
        }

        if (!_atlases.TryGetValue(face, out var atlas))
            _atlases[face] = atlas = new GlyphAtlas(face);
        var metrics = TrueTypeFontService.Instance.GetLineMetrics(font, pixelSize);
        // The line box's top edge is the line's top: the baseline sits one ascent below it, centred in any
        // extra height the layout gave the line.
        float extra = Math.Max(0f, rect.height - (metrics.Ascent + metrics.Descent));
        float baseline = MathF.Round(top + extra / 2f + metrics.Ascent);
        float pen = rect.x;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp == '\n' || cp == '\r')
                continue;
            var g = atlas.Get(cp, pixelSize);
            if (g.Width > 0)
            {
                float x = MathF.Round(pen) + g.Left, y = baseline - g.Top;
                RL.DrawTexturePro(atlas.Texture, new Rectangle(g.X, g.Y, g.Width, g.Height),
                    new Rectangle(x, y, g.Width, g.Height), System.Numerics.Vector2.Zero, 0f, tint);
            }
            pen += g.Advance;
        }
    }

    private void ReleaseAtlases()
    {
        foreach (var atlas in _atlases.Values)
            atlas.Dispose();
        _atlases.Clear();
    }
}
