/*
 * Lets the engine's generator lay out the string, then spreads the glyphs before the mesh is
 * built. OnPopulateMesh groups the generated quads into lines through Verts, shifts each line's
 * glyphs according to the alignment, scales the positions by 1 / PixelsPerUnit and emits the
 * quads. PreferredWidth runs the same grouping on the layout generator to add the gaps to the
 * measured width. Both fill the one static s_verts, so its contents hold only until the next Set
 * by any text.
 */
using Engine;

namespace Kp
{
    /// <summary>
    /// A UI text with a fixed gap between consecutive visible glyphs: <see cref="wordSpacing"/>, or the per-font
    /// table (<see cref="FontWordSpacing"/>) while it holds -1. Left-aligned lines keep their left end, right-aligned
    /// ones their right end, centred ones their centre. A gap of 0 is the engine text unchanged.
    /// </summary>
    public partial class TextEx : Text
    {
        public float wordSpacing = -1f;
        private readonly UIVertex[] m_TempVerts = new UIVertex[4];

        /// <summary>
        /// Holds the texts between OnEnabled and OnDisabled, which lets OnFontWordSpaceing reach
        /// them without a scene search.
        /// </summary>
        public static readonly HashSet<TextEx> Actives = new();
        /// <summary>
        /// Installed by FontWordSpacing.OnLoadEnd and cleared when that component is destroyed;
        /// while it is null, wordSpacing is used as it stands.
        /// </summary>
        public static Func<Font, float> WorldSpacingByFont;
        private static readonly Verts s_verts = new();

        public float GetWordSpacingByFont() => GetWordSpacingByFont(Font);

        public float GetWordSpacingByFont(Font font)
            => wordSpacing == -1f && WorldSpacingByFont != null ? WorldSpacingByFont(font) : wordSpacing;

        /// <summary>Every enabled text of <paramref name="font"/> that takes its gap from the table rebuilds.</summary>
        public static void OnFontWordSpaceing(Font font)
        {
            if (font == null) return;
            foreach (var t in Actives)
                if (t.Font == font && t.wordSpacing == -1f) t.SetAllDirty();
        }

        protected override void OnEnabled()
        {
            Actives.Add(this);
            base.OnEnabled();
        }

        protected override void OnDisabled()
        {
            Actives.Remove(this);
            base.OnDisabled();
        }

        public override float PreferredWidth
        {
            get
            {
                float u = 1f / PixelsPerUnit;
                var gen = CachedTextGeneratorForLayout;
                float w = gen.GetPreferredWidth(Content, GetGenerationSettings(Vector2.Zero));
                float s = GetWordSpacingByFont();
                if (s == 0f) return w * u;
                s_verts.Set(gen.Verts);
                if (s_verts.lineInfos.Count == 0) return w * u;
                // The line with the most glyphs decides, with one gap fewer than glyphs: w = 100,
                // PixelsPerUnit = 2, s = 4 and m = 5 give 50 + 0.5 × 4 × 4 = 58.
                int m = 0;
                foreach (var line in s_verts.lineInfos) m = Math.Max(m, line.count);
                return w * u + u * s * (m - 1);
            }
        }

        /// <summary>Moves glyphs start..end-1 right by offsetX plus their index in the range times the gap.</summary>
        public static void AddWordSpacing(UIVertex[] verts, float offsetX, float spacing, int start, int end)
        {
            for (int k = start; k < end; k++)
                Shift(verts, k, offsetX + (k - start) * spacing);
        }

        /// <summary>Moves glyphs start..end-2 by the gap times the glyphs after them; the last one stays.</summary>
        public static void AddWordSpacingReverse(UIVertex[] verts, float spacing, int start, int end)
        {
            if (end - start == 1) return;
            // OnPopulateMesh passes the gap negated, so glyphs move left: three glyphs with -2
            // move by -4, -2 and 0.
            for (int k = start; k < end - 1; k++)
                Shift(verts, k, (end - 1 - k) * spacing);
        }

        private static void Shift(UIVertex[] verts, int glyph, float dx)
        {
            // Glyph k owns vertices 4k to 4k + 3, as Verts packs them; glyph 2 covers 8 to 11.
            for (int i = glyph * 4; i < glyph * 4 + 4; i++)
                verts[i].position.x += dx;
        }

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            float s = GetWordSpacingByFont();
            if (s == 0f)
            {
                base.OnPopulateMesh(vh);
                return;
            }
            if (Font == null) return;
            // Populating can rebuild the font texture; the flag holds back this text's callback
            // meanwhile, and the finally block resets it even on the early return for an empty
            // result.
            DisableFontTextureRebuiltCallback = true;
            try
            {
                var gen = CachedTextGenerator;
                gen.PopulateWithErrors(Content, GetGenerationSettings(GetPixelAdjustedRect().Size), this);
                s_verts.Set(gen.Verts);
                float u = 1f / PixelsPerUnit;
                if (s_verts.count == 0)
                {
                    vh.Clear();
                    return;
                }
                float g = s * u;
                var lines = s_verts.lineInfos;
                var v = s_verts.verts;
                int n = gen.CharacterCount;
                var chars = gen.Characters;
                // The value modulo 3 is the column: 0 left, 1 centre, 2 right. The row plays no
                // part, since the shifts are purely horizontal.
                switch ((int)Alignment)
                {
                    case 0 or 3 or 6:
                        if (lines.Count == 1)
                        {
                            AddWordSpacing(v, 0f, g, 0, lines[0].count);
                            // Carets follow their glyphs: with n = 4, carets 0 to 3 move by 0, g,
                            // 2g and 2g, so the end caret keeps its distance from the last glyph.
                            for (int i = 1; i <= n - 2; i++) MoveCaret(chars, i, g * i);
                            if (n >= 2) MoveCaret(chars, n - 1, g * (n - 2));
                        }
                        else
                        {
                            foreach (var line in lines) AddWordSpacing(v, 0f, g, line.startCharIdx, line.startCharIdx + line.count);
                        }
                        break;
                    case 1 or 4 or 7:
                        // Half of the added width goes to the left: three glyphs with g = 2 get
                        // offsetX = -2 and move by -2, 0 and 2.
                        foreach (var line in lines)
                            if (lines.Count == 1 || line.count != 1)
                                AddWordSpacing(v, g * (1 - line.count) * 0.5f, g, line.startCharIdx, line.startCharIdx + line.count);
                        break;
                    case 2 or 5 or 8:
                        if (lines.Count == 1)
                        {
                            AddWordSpacingReverse(v, -g, 0, lines[0].count);
                            // With n = 4, carets 2, 1 and 0 move by 0, -g and -2g; end caret 3
                            // stays at the fixed right end.
                            for (int i = 0; i <= n - 2; i++) MoveCaret(chars, n - 2 - i, -g * i);
                        }
                        else
                        {
                            foreach (var line in lines) AddWordSpacingReverse(v, -g, line.startCharIdx, line.startCharIdx + line.count);
                        }
                        break;
                }

                // The engine's graphics do not snap to pixels (their adjusted rectangle is the rectangle), so neither does this.
                vh.Clear();
                // The count is a multiple of four, so every fourth vertex completes a quad and
                // none is left over.
                for (int i = 0; i < s_verts.count; i++)
                {
                    var vert = v[i];
                    vert.position *= u;
                    m_TempVerts[i & 3] = vert;
                    if ((i & 3) == 3) vh.AddUIVertexQuad(m_TempVerts);
                }
            }
            finally
            {
                DisableFontTextureRebuiltCallback = false;
            }
        }

        private static void MoveCaret(IList<UICharInfo> chars, int i, float dx)
        {
            if ((uint)i >= (uint)chars.Count) return;
            var c = chars[i];
            c.cursorPos.x += dx;
            chars[i] = c;
        }
    }
}
