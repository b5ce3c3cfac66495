/*
 * Holds the style that the parser's codes change, and decides whether two styles are equal.
 * Assigning the struct copies its fields, so a change to one copy leaves the others alone, though
 * the font object is shared. Clear sets the starting values and isSame compares styles, so a new
 * field belongs in both: if isSame lacked it, ParserRestore could leave a changed value in place.
 */
using Engine;

namespace QON;

public partial class TextParser
{
    /// <summary>The style record of the markup: copied whole into every node the parser makes.</summary>
    public struct Config
    {
        public Anchor anchor;
        public Font font;
        public float lineSpcaing;
        public FontStyle fontStyle;
        public int fontSize;
        public Color fontColor;
        public bool isUnderline;
        public bool isStrickout;
        public bool isBlink;
        public bool isDyncUnderline;
        public bool isDyncStrickout;
        public int dyncSpeed;
        public bool isOffset;
        public Rect offsetRect;
        public EffectType effectType;
        public Color effectColor;
        public Vector2 effectDistance;
        public LineAlignment lineAlignment;
        public int nextLineX;

        public void Set(Config other) => this = other;

        /// <summary>Sets the values a fresh style starts with.</summary>
        public void Clear()
        {
            // A cleared style has no font, and a TextNode without one measures to nothing and
            // draws nothing.
            anchor = Anchor.Null;
            font = null;
            lineSpcaing = 1f;
            fontStyle = FontStyle.Normal;
            fontSize = 0;
            fontColor = Color.White;
            isUnderline = false;
            isStrickout = false;
            isBlink = false;
            isDyncUnderline = false;
            isDyncStrickout = false;
            dyncSpeed = 0;
            isOffset = false;
            offsetRect = new Rect(0, 0, 0, 0);
            effectType = EffectType.Null;
            effectColor = Color.Black;
            effectDistance = new Vector2(0, 0);
            lineAlignment = LineAlignment.Default;
            nextLineX = 0;
        }

        /// <summary>True when a run in this style and one in <paramref name="other"/> may share a node.</summary>
        public bool isSame(Config other)
        {
            // One difference here is enough. Numbers are compared exactly, the font by reference
            // and the colour with SameColor's tolerance.
            if (anchor != other.anchor || !ReferenceEquals(font, other.font) || lineSpcaing != other.lineSpcaing
                || fontStyle != other.fontStyle || isUnderline != other.isUnderline
                || !SameColor(fontColor, other.fontColor) || isStrickout != other.isStrickout
                || isBlink != other.isBlink || fontSize != other.fontSize || lineAlignment != other.lineAlignment
                || isDyncUnderline != other.isDyncUnderline || isDyncStrickout != other.isDyncStrickout
                || nextLineX != other.nextLineX || dyncSpeed != other.dyncSpeed)
                return false;
            // Effect colour and distance count once either style has an effect; with
            // EffectType.Null on both sides, leftover values are ignored.
            if (effectType != EffectType.Null || other.effectType != EffectType.Null)
            {
                if (effectType != other.effectType || !SameColor(effectColor, other.effectColor)
                    || !SameVector(effectDistance, other.effectDistance))
                    return false;
            }
            if (isOffset != other.isOffset)
                return false;
            // offsetRect matters only while isOffset is set, so two styles without an offset match
            // whatever rectangles they hold.
            return !isOffset || offsetRect.Equals(other.offsetRect);
        }

        /// <summary>Colours match when the sum of squared channel differences is below 1e-10.</summary>
        public static bool SameColor(Color x, Color y)
        {
            float r = x.r - y.r, g = x.g - y.g, b = x.b - y.b, a = x.a - y.a;
            // A difference of 0.000001 in one channel gives 1e-12 and matches; 0.001 gives 1e-6
            // and does not.
            return r * r + g * g + b * b + a * a < 9.9999994e-11f;
        }

        public static bool SameVector(Vector2 x, Vector2 y)
        {
            float dx = x.x - y.x, dy = x.y - y.y;
            // The same limit as for colours, applied to the squared distance, so no square root is
            // needed.
            return dx * dx + dy * dy < 9.9999994e-11f;
        }
    }
}
