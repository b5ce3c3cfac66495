/*
 * Turns a node list into one short string, so that a test can compare a whole parse result at
 * once. Of writes each node by its type, parted by spaces, and adds a slash where the node ends
 * its line. Text and link nodes also get their colour and style letters from Style, which takes
 * the colour part from ColourName.
 */
using System.Globalization;
using System.Text;
using Engine;
using QON;

namespace uVellum.Tests.richtext;

/// <summary>A compact text of a node list for tables: "a"R/ is a red run ending its line.</summary>
public static class NodeText
{
    public static string Of(List<NodeBase> nodes)
    {
        var sb = new StringBuilder();
        foreach (NodeBase n in nodes)
        {
            // Each node writes at least one character, so a non-empty builder means an earlier
            // node came before this one.
            if (sb.Length > 0)
                sb.Append(' ');
            switch (n)
            {
                // A link is also a TextNode, so its case has to stand before the TextNode case.
                case HyperlinkNode h:
                    sb.Append('H').Append('"').Append(h.d_text).Append('"');
                    // Only a null link is left out; an empty one still shows as {}.
                    if (h.d_link != null)
                        sb.Append('{').Append(h.d_link).Append('}');
                    Style(sb, h);
                    break;
                case TextNode t:
                    sb.Append('"').Append(t.d_text).Append('"');
                    Style(sb, t);
                    break;
                case LineNode:
                    sb.Append('L');
                    break;
                case XSpaceNode x:
                    // The invariant culture keeps the decimal point, so 12.5 reads the same on any
                    // machine.
                    sb.Append('X').Append(x.d_offset.ToString(CultureInfo.InvariantCulture));
                    break;
                case YSpaceNode y:
                    sb.Append('Y').Append(y.d_offset.ToString(CultureInfo.InvariantCulture));
                    break;
                case CartoonNode c:
                    sb.Append("C:").Append(c.cartoon.name);
                    break;
                case SpriteNode s:
                    sb.Append("S:").Append(s.width.ToString(CultureInfo.InvariantCulture)).Append('x')
                        .Append(s.height.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    sb.Append(n.GetType().Name);
                    break;
            }
            if (n.isNewLine())
                sb.Append('/');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Size 20 and the normal font style count as defaults and write nothing. A red, underlined run
    /// of size 24 gives Rus24.
    /// </summary>
    private static void Style(StringBuilder sb, TextNode t)
    {
        sb.Append(ColourName(t.d_color));
        if (t.d_bUnderline) sb.Append('u');
        if (t.d_bStrickout) sb.Append('e');
        if (t.d_bBlink) sb.Append('b');
        if (t.d_fontSize != 20) sb.Append('s').Append(t.d_fontSize);
        if (t.d_fontStyle != FontStyle.Normal) sb.Append('d').Append((int)t.d_fontStyle);
    }

    /// <summary>
    /// Looks the letters up in the parser's own colour table, so the names follow that table. White
    /// gives an empty string, which keeps ordinary runs short.
    /// </summary>
    public static string ColourName(Color c)
    {
        foreach (char code in "RGBKY")
            if (TextParser.Config.SameColor(c, TextParser.GetColour(code)))
                return code.ToString();
        if (TextParser.Config.SameColor(c, Color.White))
            return "";
        // Other colours become hex without alpha: 255, 128, 0 gives #FF8000.
        return "#" + ((Color32)c).r.ToString("X2") + ((Color32)c).g.ToString("X2") + ((Color32)c).b.ToString("X2");
    }
}
