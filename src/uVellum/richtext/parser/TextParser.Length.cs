using System.Text;

namespace QON;

public partial class TextParser
{
    private static readonly EmptyOwner emptyOwner = new();
    private static readonly TextParser sTextParser = new();
    private static Config sConfig;
    private static readonly List<NodeBase> ParserTextList = new();

    private static void ParseForLength(string text)
    {
        ParserTextList.Clear();
        if (sConfig.font is null)
            sConfig.font = Tools.GetDefaultFont();
        sTextParser.parser(emptyOwner, text, sConfig, ParserTextList, null);
    }

    private static void ReleaseScratch()
    {
        foreach (NodeBase node in ParserTextList)
            node.Release();
        ParserTextList.Clear();
    }

    /// <summary>Visible length of markup: the text of every text run, and 1 for every other node.</summary>
    public static int ParserValidTextLength(string text)
    {
        if (string.IsNullOrEmpty(text))
            return 0;
        ParseForLength(text);
        int sum = 0;
        foreach (NodeBase node in ParserTextList)
            sum += node is TextNode t ? t.d_text?.Length ?? 0 : 1;
        ReleaseScratch();
        return sum;
    }

    /// <summary>
    /// The longest visible prefix of at most <paramref name="length"/> units, written back as markup that shows
    /// the same characters: cartoons as '#' and name, '#', '&lt;' and line feeds inside runs escaped. Other nodes
    /// count 1 and are left out; a cut never splits a surrogate pair; a negative length gives the empty string.
    /// </summary>
    public static string SubValidTextString(string text, int length)
    {
        if (string.IsNullOrEmpty(text) || length <= 0)
            return string.Empty;
        ParseForLength(text);
        using PD<StringBuilder> pd = Pool.GetSB();
        StringBuilder sb = pd.value;
        try
        {
            foreach (NodeBase node in ParserTextList)
            {
                if (length <= 0)
                    break;
                switch (node)
                {
                    case TextNode t:
                        string s = t.d_text ?? string.Empty;
                        if (s.Length <= length)
                        {
                            AppendEscaped(sb, s, s.Length);
                            length -= s.Length;
                        }
                        else
                        {
                            int cut = length;
                            if (char.IsHighSurrogate(s[cut - 1]))
                                cut--;
                            AppendEscaped(sb, s, cut);
                            length = 0;
                        }
                        break;
                    case CartoonNode c:
                        sb.Append('#').Append(c.cartoon.name);
                        length--;
                        break;
                    default:
                        length--;
                        break;
                }
            }
            return sb.ToString();
        }
        finally
        {
            ReleaseScratch();
        }
    }

    private static void AppendEscaped(StringBuilder sb, string s, int count)
    {
        for (int i = 0; i < count; i++)
        {
            char c = s[i];
            if (c == '#' || c == '<' || c == '\n')
                sb.Append('#');
            sb.Append(c);
        }
    }
}
