using System.Globalization;
using System.Text;
using Engine;

namespace QON;

/// <summary>
/// Turns rich-text markup into layout nodes. Markup may come from players and servers: parsing takes time linear
/// in the text's length, and no text, however malformed, makes it throw, hang or recurse.
/// </summary>
public partial class TextParser
{
    private static readonly char[] s_tag_key = { ' ', '=' };

    // Characters that end a run of plain text in the scan.
    private static readonly System.Buffers.SearchValues<char> s_special = System.Buffers.SearchValues.Create("\n<#");

    private Owner mOwner;
    private Func<TagAttributes, IExternalNode> getExternalNode;
    private int d_curPos;
    private Config startConfig;
    private Config currentConfig;
    private List<NodeBase> d_nodeList;
    private readonly StringBuilder d_text;
    private PD<StringBuilder> _textHandle;
    private bool d_bBegin;
    private readonly Action<string>[] OnFuns = new Action<string>[128];
    private readonly Dictionary<string, Action<string, string>> TagFuns = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<string, string>>.AlternateLookup<ReadOnlySpan<char>> _tagsBySpan;
    private readonly int _longestTag;

    // Forward searches of one parse, kept so that repeated unmatched openers never rescan the rest of the text.
    private NextIndex _nextGreater;
    private NextIndex _nextSeparator;
    private NextIndex _nextBracket;
    private NextIndex _nextHyperlink;

    public TextParser()
    {
        _textHandle = Pool.GetSB();
        d_text = _textHandle.value;
        clear();
        Reg();
        RegTag();
        _tagsBySpan = TagFuns.GetAlternateLookup<ReadOnlySpan<char>>();
        foreach (string tag in TagFuns.Keys)
            _longestTag = Math.Max(_longestTag, tag.Length);
    }

    /// <summary>The style the parse started with; the <c>n</c> and <c>g</c> codes return to it.</summary>
    public Config StartConfig => startConfig;

    /// <summary>
    /// Parses <paramref name="text"/> with <paramref name="config"/> as the starting style and appends the nodes
    /// to <paramref name="nodeList"/>; the nodes belong to the caller.
    /// </summary>
    public void parser(Owner owner, string text, Config config, List<NodeBase> nodeList,
        Func<TagAttributes, IExternalNode> getExternalNode)
    {
        if (string.IsNullOrEmpty(text))
            return;
        if (config.font is null)
        {
            EngineLog.Error("TextParser pFont == null");
            return;
        }
        clear();
        mOwner = owner;
        this.getExternalNode = getExternalNode;
        d_nodeList = nodeList;
        startConfig = config;
        currentConfig = config;
        try
        {
            Scan(text);
            save(false);
        }
        catch (Exception e)
        {
            EngineLog.Error("TextParser: " + e.Message);
        }
        finally
        {
            clear();
        }
    }

    private void Scan(string text)
    {
        int length = text.Length;
        while (d_curPos < length)
        {
            char c = text[d_curPos];
            if (d_bBegin)
            {
                d_bBegin = false;
                int codePos = d_curPos;
                Action<string> fun = c <= 127 ? OnFuns[c] : null;
                if (fun != null)
                {
                    fun(text);
                    // A handler that gives up leaves the position on its code, which then reads as text.
                    if (d_curPos < codePos)
                        d_curPos = codePos;
                }
                else if (!ParserCartoon(text))
                {
                    d_text.Append(c);
                    d_curPos++;
                }
                continue;
            }
            switch (c)
            {
                case '\n':
                    save(true);
                    d_curPos++;
                    break;
                case '<':
                    if (!ParserTag(text))
                    {
                        d_text.Append(c);
                        d_curPos++;
                    }
                    break;
                case '#':
                    d_bBegin = true;
                    d_curPos++;
                    break;
                default:
                    // Plain characters up to the next line feed, tag or escape go into the run at once.
                    int plain = text.AsSpan(d_curPos + 1).IndexOfAny(s_special);
                    int count = plain < 0 ? length - d_curPos : plain + 1;
                    d_text.Append(text, d_curPos, count);
                    d_curPos += count;
                    break;
            }
        }
    }

    private bool ParserTag(string text)
    {
        int open = d_curPos;
        int close = _nextGreater.Find(text, '>', open + 1);
        if (close < 0)
            return false;
        int sep = _nextSeparator.FindAny(text, s_tag_key, open + 1);
        // The registered name is handed on, so a known tag creates no string for its name.
        ReadOnlySpan<char> name = sep >= 0 && sep < close
            ? text.AsSpan(open + 1, sep - open)
            : text.AsSpan(open + 1, close - open - 1);
        // A name longer than every tag is text; hashing it would make openers before a distant '>' quadratic.
        if (name.Length > _longestTag || !_tagsBySpan.TryGetValue(name, out string tagName, out Action<string, string> fun))
            return false;
        string attributes = sep >= 0 && sep < close ? TextCache.Get(text, sep + 1, close - sep - 1) : null;
        save(false);
        d_curPos = close + 1;
        fun(tagName, attributes);
        return true;
    }

    /// <summary>Resets the parser: styles cleared, list, owner and callback dropped, pending run emptied.</summary>
    public void clear()
    {
        startConfig.Clear();
        currentConfig.Clear();
        d_nodeList = null;
        mOwner = null;
        getExternalNode = null;
        d_curPos = 0;
        d_text.Clear();
        d_bBegin = false;
        _nextGreater.Reset();
        _nextSeparator.Reset();
        _nextBracket.Reset();
        _nextHyperlink.Reset();
    }

    private void save(bool isNewLine)
    {
        if (d_text.Length > 0)
        {
            TextNode node = CreateNode<TextNode>();
            node.d_text = TextCache.Get(d_text);
            node.SetConfig(currentConfig);
            node.setNewLine(isNewLine);
            d_nodeList.Add(node);
            d_text.Clear();
            return;
        }
        if (!isNewLine)
            return;
        if (d_nodeList.Count > 0 && !d_nodeList.back().isNewLine())
        {
            d_nodeList.back().setNewLine(true);
            return;
        }
        LineNode line = CreateNode<LineNode>();
        line.SetConfig(currentConfig);
        line.font = currentConfig.font;
        line.fontSize = currentConfig.fontSize;
        line.fs = currentConfig.fontStyle;
        line.setNewLine(true);
        d_nodeList.Add(line);
    }

    /// <summary>A node of class T from its pool, reset for this parse's owner and the anchor in force.</summary>
    public T CreateNode<T>() where T : NodeBase, new()
    {
        T node = NodePools<T>.Get();
        node.Reset(mOwner, currentConfig.anchor);
        node.free = FreeOf<T>.Free;
        return node;
    }

    public static void FreeNode<T>(T node) where T : NodeBase, new() => NodePools<T>.Free(node);

    private static class FreeOf<T> where T : NodeBase, new()
    {
        public static readonly Action<NodeBase> Free = n => NodePools<T>.Free((T)n);
    }

    /// <summary>Blue, green, black, red, yellow by code letter; anything else white.</summary>
    public static Color GetColour(char code) => code switch
    {
        'B' => Color.Blue,
        'G' => Color.Green,
        'K' => Color.Black,
        'R' => Color.Red,
        'Y' => new Color(1f, 235f / 255f, 4f / 255f, 1f),
        _ => Color.White,
    };

    public static bool Get(char c, out Anchor anchor)
    {
        switch (c)
        {
            case '1': anchor = Anchor.MiddleLeft; return true;
            case '2': anchor = Anchor.MiddleCenter; return true;
            case '3': anchor = Anchor.MiddleRight; return true;
            default: anchor = Anchor.MiddleCenter; return false;
        }
    }

    public static bool Get(char c, out LineAlignment alignment)
    {
        switch (c)
        {
            case '1': alignment = LineAlignment.Top; return true;
            case '2': alignment = LineAlignment.Center; return true;
            case '3': alignment = LineAlignment.Bottom; return true;
            default: alignment = LineAlignment.Default; return false;
        }
    }

    public static bool GetFontStyle(char c, out FontStyle style)
    {
        if (c >= '1' && c <= '4')
        {
            style = (FontStyle)(c - '1');
            return true;
        }
        style = FontStyle.Normal;
        return false;
    }

    /// <summary>
    /// The colour syntax of tag attributes: '#' and hexadecimal digits, or a colour name; empty or unknown gives
    /// <paramref name="def"/>.
    /// </summary>
    public static Color ParserColorName(string name, int startpos, Color def)
    {
        if (string.IsNullOrEmpty(name) || startpos < 0 || startpos >= name.Length)
            return def;
        if (name[startpos] == '#')
            return Tools.ParseColor(name, startpos + 1, def);
        return ColorConst.Get(startpos == 0 ? name : name.Substring(startpos), def);
    }

    /// <summary>
    /// Reads up to <paramref name="num"/> digits behind the code at <paramref name="pos"/>; with none the position
    /// stays on the code and the answer is false.
    /// </summary>
    public static bool ParserInt(ref int pos, string text, ref int value, int num)
    {
        int start = pos + 1;
        int end = start;
        while (end < text.Length && end - start < num && text[end] >= '0' && text[end] <= '9')
            end++;
        if (end == start)
            return false;
        value = int.TryParse(text.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out int v)
            ? v : -1;
        pos = end;
        return true;
    }

    /// <summary>As <see cref="ParserInt"/>, also taking '.' (one more character once a '.' is taken).</summary>
    public static bool ParserFloat(ref int pos, string text, ref float value, int num)
    {
        int start = pos + 1;
        int end = start;
        bool dot = false;
        while (end < text.Length)
        {
            char c = text[end];
            bool digit = c >= '0' && c <= '9';
            if (!digit && c != '.')
                break;
            if (end - start >= (dot ? num + 1 : num))
                break;
            if (c == '.')
                dot = true;
            end++;
        }
        if (end == start)
            return false;
        value = float.TryParse(text.AsSpan(start, end - start), NumberStyles.AllowDecimalPoint,
            CultureInfo.InvariantCulture, out float f) ? f : 0f;
        pos = end;
        return true;
    }
}
