/*
 * Turns the raw text of a hyperlink into the node's plain text and style. Run sets the shared
 * fields, then BeginParser scans the text and calls the handler that OnFunHys holds for the
 * character after a '#'. Handlers change the node or sb and move startPos. The codes style the
 * node as a whole, so the last colour wins: "#Ra#Gb" gives the text "ab" in the colour of G. One
 * instance handles one text at a time.
 */
using System.Text;
using Engine;

namespace QON;

/// <summary>The sub-parser of a hyperlink's text: its codes style the one hyperlink node.</summary>
public class HyConfig
{
    private string text;
    private HyperlinkNode node;
    private int startPos;
    private int lenght;
    private StringBuilder sb;
    private TextParser parser;
    private readonly Action[] OnFunHys = new Action[128];
    private NextIndex _brackets;

    public HyConfig()
    {
        foreach (char c in "RGBKYWP")
            OnFunHys[c] = SetColour;
        OnFunHys['c'] = ParserColor;
        OnFunHys['n'] = Restore;
        OnFunHys['s'] = FontSize;
        OnFunHys['f'] = ParserFont;
        OnFunHys['#'] = OutputChar;
        // The lambdas read the node field when called, so the table built once serves the node of
        // each Run.
        OnFunHys['u'] = () => { node.d_bUnderline = !node.d_bUnderline; startPos++; };
        OnFunHys['e'] = () => { node.d_bStrickout = !node.d_bStrickout; startPos++; };
    }

    /// <summary>Fills <paramref name="n"/> from the raw hyperlink text, then forgets text, node and builder.</summary>
    public void Run(TextParser owner, string raw, HyperlinkNode n)
    {
        using PD<StringBuilder> pd = Pool.GetSB();
        text = raw;
        node = n;
        startPos = 0;
        lenght = raw.Length;
        sb = pd.value;
        parser = owner;
        // Remembered search results belong to the previous text and would give wrong positions in
        // this one.
        _brackets.Reset();
        try
        {
            BeginParser();
        }
        finally
        {
            text = null;
            node = null;
            sb = null;
            parser = null;
            startPos = 0;
        }
    }

    private void BeginParser()
    {
        bool escape = false;
        while (startPos < lenght)
        {
            char c = text[startPos];
            if (escape)
            {
                escape = false;
                Action fun = c <= 127 ? OnFunHys[c] : null;
                if (fun != null)
                {
                    int codePos = startPos;
                    fun();
                    if (startPos < codePos)
                        startPos = codePos;
                    // A handler that did not advance has refused its code, so the character is
                    // output as text without its '#'.
                    if (startPos != codePos)
                        continue;
                }
                sb.Append(c);
                startPos++;
                continue;
            }
            if (c == '#')
            {
                escape = true;
                startPos++;
                continue;
            }
            sb.Append(c);
            startPos++;
        }
        node.d_text = TextCache.Get(sb);
        // Taken after the scan so that it follows the last colour code.
        node.hoveColor = node.d_color;
    }

    private void SetColour()
    {
        node.d_color = TextParser.GetColour(text[startPos]);
        startPos++;
    }

    private void ParserColor()
    {
        int pos = startPos;
        node.d_color = Tools.ParserColorName(text, ref pos, node.d_color, ref _brackets);
        startPos = pos;
    }

    private void Restore()
    {
        // Goes back to the parser's start style, not to the style in force where the hyperlink
        // began.
        node.SetConfig(parser.StartConfig);
        startPos++;
    }

    private void FontSize()
    {
        float value = 0;
        if (TextParser.ParserFloat(ref startPos, text, ref value, 3))
            node.d_fontSize = (int)value;
    }

    private void ParserFont()
    {
        int pos = startPos + 1;
        Font font = pos < lenght ? Tools.ParserFontName(text, ref pos) : null;
        // startPos stays on the 'f', which makes BeginParser output it as text.
        if (font is null)
            return;
        node.d_font = font;
        startPos = pos;
    }

    private void OutputChar()
    {
        sb.Append('#');
        startPos++;
    }
}
