using System.Text;

namespace Tarn;

/// <summary>
/// The launcher's dialogs and status lines show plain text: the rich-text codes that configuration texts carry
/// ("#B{0},#n" for a size in blue) are taken out, their visible text kept.
/// </summary>
internal static class MarkupText
{
    /// <summary>
    /// <paramref name="text"/> without its "#" codes: colour, style and restore codes go, "##" is a "#", "#r" a line
    /// break; the arguments of "#c", "#[...]", "#s", "#x", "#y", "#z", "#l", "#&amp;", "#d", "#w" and "#a" go with
    /// them, and a hyperlink "#htext{target}#h" leaves its text. A "#" before anything else is dropped.
    /// </summary>
    public static string Strip(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('#') < 0) return text;
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch != '#')
            {
                sb.Append(ch);
                i++;
                continue;
            }
            if (++i >= text.Length) break;
            char code = text[i];
            switch (code)
            {
                case '#':
                    sb.Append('#');
                    i++;
                    break;
                case 'r':
                    sb.Append('\n');
                    i++;
                    break;
                case '[':
                    i = SkipBracket(text, i);
                    break;
                case 'c':
                    i++;
                    if (i < text.Length && text[i] == '[') i = SkipBracket(text, i);
                    else
                        for (int n = 0; n < 8 && i < text.Length && Uri.IsHexDigit(text[i]); n++) i++;
                    break;
                case 'd' or 'w' or 'a':
                    i++;
                    if (i < text.Length && char.IsAsciiDigit(text[i])) i++;
                    break;
                case 's' or 'x' or 'y' or 'z' or 'l' or '&':
                {
                    int start = ++i;
                    while (i < text.Length && (char.IsAsciiDigit(text[i]) || (code == 's' && text[i] == '.'))) i++;
                    // A number code without a number shows its character.
                    if (i == start) sb.Append(code);
                    break;
                }
                case 'h':
                {
                    i++;
                    int end = text.IndexOf("#h", i, StringComparison.Ordinal);
                    string link = end < 0 ? text.Substring(i) : text.Substring(i, end - i);
                    int target = link.IndexOf('{');
                    if (target >= 0) link = link.Substring(0, target);
                    sb.Append(Strip(link));
                    i = end < 0 ? text.Length : end + 2;
                    break;
                }
                case 'R' or 'G' or 'B' or 'K' or 'Y' or 'W' or 'b' or 'e' or 'm' or 'n' or 'g' or 'u' or 't':
                    i++;
                    break;
                default:
                    // An emoticon name or an unknown code: the "#" goes, the text stays.
                    break;
            }
        }
        return sb.ToString();
    }

    private static int SkipBracket(string text, int open)
    {
        int close = text.IndexOf(']', open);
        return close < 0 ? open + 1 : close + 1;
    }
}
