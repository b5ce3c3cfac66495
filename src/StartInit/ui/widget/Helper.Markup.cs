using System.Globalization;
using System.Text;

namespace Kp.UI
{
    /// <summary>
    /// Builders of rich-text markup. What they are given is written as text: a '#', '&lt;' or line feed in a text
    /// is escaped, so a name or chat line from outside cannot add styles, tags, links or sprites; names inside
    /// tags lose the characters that would end or split the tag; a colour is a name in brackets ("[red]"), kept as the
    /// markup reads it, or keeps only its hexadecimal digits.
    /// </summary>
    public static partial class Helper
    {
        [ThreadStatic] private static StringBuilder s_sb;

        private static StringBuilder Builder()
        {
            var sb = s_sb ??= new StringBuilder(64);
            sb.Clear();
            return sb;
        }

        /// <summary>Appends <paramref name="text"/> so that it shows as it stands.</summary>
        public static StringBuilder AppendEscaped(StringBuilder sb, string text)
        {
            if (text == null) return sb;
            foreach (char c in text)
            {
                if (c == '#' || c == '<' || c == '\n') sb.Append('#');
                sb.Append(c);
            }
            return sb;
        }

        /// <summary><paramref name="text"/> written so that the rich text shows it as it stands.</summary>
        public static string Escape(string text) => string.IsNullOrEmpty(text) ? text ?? string.Empty : AppendEscaped(Builder(), text).ToString();

        // A name inside a tag: no blank, '=', '<', '>', '#' or control character can end it or add attributes.
        private static StringBuilder AppendName(StringBuilder sb, string name)
        {
            if (name == null) return sb;
            foreach (char c in name)
                if (c > ' ' && c != '=' && c != '<' && c != '>' && c != '#') sb.Append(c);
            return sb;
        }

        private static StringBuilder AppendColor(StringBuilder sb, string color)
        {
            if (color == null) return sb;
            // A colour name: the markup reads it up to the first ']'.
            if (color.Length > 0 && color[0] == '[')
            {
                int close = color.IndexOf(']', 1);
                if (close < 0) return sb;
                sb.Append('[');
                for (int i = 1; i < close; i++)
                    if (color[i] >= ' ') sb.Append(color[i]);
                return sb.Append(']');
            }
            int n = 0;
            foreach (char c in color)
            {
                if (n == 8) break;
                if (c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F')
                {
                    sb.Append(c);
                    n++;
                }
            }
            return sb;
        }

        public static string SetSymbolText_C(string color, string text)
            => AppendEscaped(AppendColor(Builder().Append("#c"), color).Append(' '), text).ToString();

        public static string SetSymbolText_N(string text) => AppendEscaped(Builder().Append("#n "), text).ToString();

        public static string SetSymbolText_G(string text) => AppendEscaped(Builder().Append("#g "), text).ToString();

        public static string SetSymbolText_F(string text) => AppendEscaped(Builder().Append("#f "), text).ToString();

        public static string SetSymbolText_U(string text) => AppendEscaped(Builder().Append("#u "), text).ToString();

        public static string SetSymbolText_D(string text, int type)
            => AppendEscaped(Builder().Append("#d").Append(type.ToString(CultureInfo.InvariantCulture)).Append(' '), text).ToString();

        public static string SetSymbolText_POS(int v, int type) => Builder().Append("<pos v=").Append(v.ToString(CultureInfo.InvariantCulture)).Append(" t=").Append(type.ToString(CultureInfo.InvariantCulture)).Append('>').ToString();

        public static string SetSymbolText_Sprite(string sprite, int w = 0, int h = 0, int x = 0, int y = 0)
        {
            var sb = AppendName(Builder().Append("<sprite n="), sprite);
            if (w > 0) sb.Append(" w=").Append(w.ToString(CultureInfo.InvariantCulture));
            if (h > 0) sb.Append(" h=").Append(h.ToString(CultureInfo.InvariantCulture));
            if (x > 0) sb.Append(" x=").Append(x.ToString(CultureInfo.InvariantCulture));
            if (y > 0) sb.Append(" y=").Append(y.ToString(CultureInfo.InvariantCulture));
            return sb.Append('>').ToString();
        }

        public static string SetSymbolText_ZSprite(string sprite, int x = 0, int y = 0)
            => AppendName(Builder().Append("<zsprite n="), sprite).Append(" ox=").Append(x.ToString(CultureInfo.InvariantCulture)).Append(" oy=").Append(y.ToString(CultureInfo.InvariantCulture)).Append('>').ToString();
    }
}
