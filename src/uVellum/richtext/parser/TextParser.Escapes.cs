/*
 * Handles the codes that follow a '#' in the markup. Reg fills the OnFuns table with handlers by
 * code character; a handler finds d_curPos on that character and moves it past what it consumes.
 * Handlers change currentConfig, append to d_text or add nodes to d_nodeList. Text pending in
 * d_text has to go through save before another node is appended or a flag is toggled, so that
 * order and style stay right. startConfig is the style that the restoring codes return to.
 */
using Engine;

namespace QON;

public partial class TextParser
{
    /// <summary>Longest cartoon name tried behind a '#'.</summary>
    public const int max_cartoon_length = 5;

    private void Reg()
    {
        foreach (char c in "RGBKYW")
            OnFuns[c] = ParserSureColor;
        OnFuns['#'] = ParserOutputChar;
        OnFuns['['] = ParserFontColorS;
        OnFuns['c'] = ParserFontColor;
        OnFuns['b'] = ParserBlink;
        OnFuns['d'] = ParserFontStyle;
        OnFuns['e'] = ParserStrickout;
        OnFuns['m'] = ParserDynStrickout;
        OnFuns['f'] = ParserFont;
        OnFuns['n'] = ParserRestoreColor;
        OnFuns['g'] = ParserRestore;
        OnFuns['r'] = ParserNewLine;
        OnFuns['u'] = ParserUnderLine;
        OnFuns['t'] = ParserDynUnderline;
        OnFuns['l'] = ParserDynSpeed;
        OnFuns['h'] = ParserHyperlink;
        OnFuns['s'] = ParserFontSize;
        OnFuns['x'] = ParserXYZ;
        OnFuns['y'] = ParserXYZ;
        OnFuns['z'] = ParserXYZ;
        OnFuns['w'] = ParserFormatting;
        OnFuns['a'] = ParserLineAlignment;
        OnFuns['&'] = ParserNextLineX;
    }

    private void SetColour(Color colour)
    {
        // Saving only on a real change keeps runs whole: "#Ra#Rb" leaves "ab" as one piece of
        // text.
        if (Config.SameColor(colour, currentConfig.fontColor))
            return;
        save(false);
        currentConfig.fontColor = colour;
    }

    private void ParserSureColor(string text)
    {
        SetColour(GetColour(text[d_curPos]));
        d_curPos++;
    }

    private void ParserOutputChar(string text)
    {
        // "##" adds one '#' to the pending text, with no save because the style is unchanged.
        d_text.Append('#');
        d_curPos++;
    }

    private void ParserFontColorS(string text)
    {
        // Steps back to the '#', so that ParserColorName gets the position just before the '[', as
        // it does for "#c[".
        int pos = d_curPos - 1;
        Color c = Tools.ParserColorName(text, ref pos, currentConfig.fontColor, ref _nextBracket);
        d_curPos = pos;
        SetColour(c);
    }

    private void ParserFontColor(string text)
    {
        int pos = d_curPos;
        Color c = Tools.ParserColorName(text, ref pos, currentConfig.fontColor, ref _nextBracket);
        d_curPos = pos;
        SetColour(c);
    }

    private void ParserBlink(string text)
    {
        save(false);
        currentConfig.isBlink = !currentConfig.isBlink;
        d_curPos++;
    }

    private void ParserFontStyle(string text)
    {
        int next = d_curPos + 1;
        if (next < text.Length && GetFontStyle(text[next], out FontStyle style))
        {
            d_curPos += 2;
            if (style != currentConfig.fontStyle)
            {
                save(false);
                currentConfig.fontStyle = style;
            }
            return;
        }
        // Only the 'd' is passed, so a letter that names no style is left for the parser to read
        // on.
        d_curPos++;
    }

    private void ParserStrickout(string text)
    {
        save(false);
        currentConfig.isStrickout = !currentConfig.isStrickout;
        d_curPos++;
    }

    private void ParserDynStrickout(string text)
    {
        save(false);
        currentConfig.isDyncStrickout = !currentConfig.isDyncStrickout;
        d_curPos++;
    }

    private void ParserFont(string text)
    {
        int pos = d_curPos + 1;
        Font font = pos < text.Length ? Tools.ParserFontName(text, ref pos) : null;
        // An unknown font name leaves d_curPos on the 'f' and the style unchanged.
        if (font is null)
            return;
        d_curPos = pos;
        if (!ReferenceEquals(font, currentConfig.font))
        {
            save(false);
            currentConfig.font = font;
        }
    }

    private void ParserRestoreColor(string text)
    {
        // The colour alone decides whether anything happens, but then the whole style returns to
        // startConfig.
        if (!Config.SameColor(currentConfig.fontColor, startConfig.fontColor))
        {
            save(false);
            currentConfig = startConfig;
        }
        d_curPos++;
    }

    private void ParserRestore(string text)
    {
        if (!currentConfig.isSame(startConfig))
        {
            save(false);
            currentConfig = startConfig;
        }
        d_curPos++;
    }

    private void ParserNewLine(string text)
    {
        save(true);
        d_curPos++;
    }

    private void ParserUnderLine(string text)
    {
        save(false);
        currentConfig.isUnderline = !currentConfig.isUnderline;
        d_curPos++;
    }

    private void ParserDynUnderline(string text)
    {
        save(false);
        currentConfig.isDyncUnderline = !currentConfig.isDyncUnderline;
        d_curPos++;
    }

    private void ParserDynSpeed(string text)
    {
        int value = 0;
        if (!ParserInt(ref d_curPos, text, ref value, 5))
            return;
        // Zero and negative speeds are read past and otherwise ignored.
        if (value > 0 && value != currentConfig.dyncSpeed)
        {
            save(false);
            currentConfig.dyncSpeed = value;
        }
    }

    private void ParserFontSize(string text)
    {
        float value = 0;
        if (!ParserFloat(ref d_curPos, text, ref value, 2))
            return;
        save(false);
        currentConfig.fontSize = (int)value;
    }

    private void ParserXYZ(string text)
    {
        // Read first, since ParserFloat moves d_curPos off the letter.
        char code = text[d_curPos];
        float value = 0;
        // A zero distance adds no node, though the code has been read.
        if (!ParserFloat(ref d_curPos, text, ref value, 3) || value == 0)
            return;
        switch (code)
        {
            case 'x':
                save(false);
                saveX(value);
                break;
            case 'y':
                // save(true) ends the line of the pending text; with none pending, saveY ends the
                // last node's line itself.
                if (d_text.Length > 0)
                    save(true);
                saveY(value);
                break;
            default:
                save(false);
                saveZ(value);
                break;
        }
    }

    /// <summary>Appends a horizontal space of <paramref name="offset"/>.</summary>
    private void saveX(float offset)
    {
        XSpaceNode x = CreateNode<XSpaceNode>();
        x.d_offset = offset;
        d_nodeList.Add(x);
    }

    /// <summary>Ends the last node's line, then appends a vertical space of <paramref name="offset"/> that ends its own.</summary>
    private void saveY(float offset)
    {
        if (d_nodeList.Count > 0 && !d_nodeList.back().isNewLine())
            d_nodeList.back().setNewLine(true);
        YSpaceNode y = CreateNode<YSpaceNode>();
        y.d_offset = offset;
        // YSpaceNode.render moves the pen only with this flag; without it, as in saveZ, the node
        // just reports a height.
        y.setNewLine(true);
        d_nodeList.Add(y);
    }

    /// <summary>Appends a vertical space of <paramref name="offset"/> that does not end the line.</summary>
    private void saveZ(float offset)
    {
        YSpaceNode z = CreateNode<YSpaceNode>();
        z.d_offset = offset;
        d_nodeList.Add(z);
    }

    private void ParserFormatting(string text)
    {
        int next = d_curPos + 1;
        if (next < text.Length && Get(text[next], out Anchor anchor))
        {
            // Both characters are consumed even when the anchor is already in force; with an
            // unknown letter only the 'w' is.
            d_curPos += 2;
            if (anchor != currentConfig.anchor)
            {
                currentConfig.anchor = anchor;
                save(false);
            }
            return;
        }
        d_curPos++;
    }

    private void ParserLineAlignment(string text)
    {
        int next = d_curPos + 1;
        if (next < text.Length && Get(text[next], out LineAlignment alignment))
        {
            d_curPos += 2;
            if (alignment != currentConfig.lineAlignment)
            {
                currentConfig.lineAlignment = alignment;
                save(false);
            }
            return;
        }
        d_curPos++;
    }

    private void ParserNextLineX(string text)
    {
        int value = 0;
        if (!ParserInt(ref d_curPos, text, ref value, 5))
            return;
        if (value != currentConfig.nextLineX)
        {
            save(false);
            currentConfig.nextLineX = value;
        }
    }

    private void ParserHyperlink(string text)
    {
        // The search starts behind the opening 'h', so "#h#h" is an empty hyperlink, for which
        // saveHy adds no node.
        int close = _nextHyperlink.Find(text, "#h", d_curPos + 1);
        if (close < 0)
        {
            // Without a closing "#h" only the 'h' is skipped, and the rest is parsed as ordinary
            // markup.
            d_curPos++;
            return;
        }
        save(false);
        // In "#hShop#h" d_curPos is 1 and close is 6, so raw is the 4 characters "Shop" and
        // parsing goes on at 8.
        string raw = TextCache.Get(text, d_curPos + 1, close - d_curPos - 1);
        d_curPos = close + 2;
        saveHy(raw);
    }

    private void saveHy(string raw)
    {
        if (raw.Length == 0)
            return;
        string link = null;
        if (raw[raw.Length - 1] == '}')
        {
            // The link runs from the first '{' to the final '}': "Shop{id=7}" has brace 4 and
            // length 10, which gives the 4 characters "id=7" and leaves "Shop" as the text.
            int brace = raw.IndexOf('{');
            if (brace >= 0)
            {
                link = TextCache.Get(raw, brace + 1, raw.Length - brace - 2);
                raw = TextCache.Get(raw, 0, brace);
            }
        }
        HyperlinkNode node = CreateNode<HyperlinkNode>();
        node.d_text = string.Empty;
        // The current style goes in first; the hyperlink's own codes then change it on the node
        // and leave currentConfig alone.
        node.SetConfig(currentConfig);
        node.d_link = link;
        ParseHyText(raw, node);
        d_nodeList.Add(node);
    }

    private HyConfig hyConfig;

    private void ParseHyText(string text, HyperlinkNode node)
    {
        // Created with the first hyperlink and used again for later ones, as Run sets its state
        // anew.
        hyConfig ??= new HyConfig();
        hyConfig.Run(this, text, node);
    }

    /// <summary>Tries cartoon names of 5 down to 1 characters at the position; a hit appends a cartoon node.</summary>
    private bool ParserCartoon(string text)
    {
        // Longest first, so that a name is not hidden by a shorter one that begins it. Near the
        // end of the text, lengths that do not fit are passed over.
        for (int len = max_cartoon_length; len > 0; len--)
        {
            if (d_curPos + len > text.Length)
                continue;
            Cartoon cartoon = Tools.GetCartoon(TextCache.Get(text, d_curPos, len));
            if (cartoon == null)
                continue;
            d_curPos += len;
            save(false);
            CartoonNode node = CreateNode<CartoonNode>();
            node.cartoon = cartoon;
            // The node takes 0.6 of the cartoon's size: a width of 50 becomes 30.
            node.width = cartoon.width * 0.6f;
            node.height = cartoon.height * 0.6f;
            node.SetConfig(currentConfig);
            // Set after SetConfig, so that white replaces whatever colour the style brings.
            node.d_color = Color.White;
            d_nodeList.Add(node);
            return true;
        }
        return false;
    }
}
