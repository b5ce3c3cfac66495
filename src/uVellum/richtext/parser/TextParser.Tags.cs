/*
 * Handles the markup's angle-bracket tags. RegTag fills TagFuns while the parser is constructed,
 * and ParserTag later runs the entry whose key equals the tag's name, after it has saved the
 * pending text run and moved the position past the '>'. A handler either changes currentConfig,
 * which styles the nodes made after it, or takes a node from CreateNode, fills it and appends it
 * to d_nodeList. Tags with attributes go through the wrapper built by Reg, which loads the raw
 * string into one static TagAttributes shared by all parsers.
 */
using System.Globalization;
using Engine;

namespace QON;

public partial class TextParser
{
    /// <summary>
    /// Refilled for each tag and released when its handler ends, so a handler must read what it
    /// needs before returning and must not keep the reference.
    /// </summary>
    private static readonly TagAttributes s_TagAttributes = new();

    /// <summary>Largest font size a tag may set (three digits, as the hyperlink escape reads).</summary>
    private const int MaxTagFontSize = 999;

    /// <summary>
    /// Largest size, position or offset a tag may give, in layout units (beyond any screen): markup from players
    /// and servers cannot make areas or lines of absurd size.
    /// </summary>
    public const float MaxExtent = 16384f;

    /// <summary>A size from a tag: 0 .. <see cref="MaxExtent"/>.</summary>
    private static float TagSize(float value) => Math.Clamp(value, 0f, MaxExtent);

    /// <summary>A position or offset from a tag: -<see cref="MaxExtent"/> .. <see cref="MaxExtent"/>.</summary>
    private static float TagExtent(float value) => Math.Clamp(value, -MaxExtent, MaxExtent);

    /// <summary>A font size from a tag: 1 .. <see cref="MaxTagFontSize"/>, else <paramref name="current"/>.</summary>
    private static int TagFontSize(float size, int current) =>
        size >= 1 && size < MaxTagFontSize + 1 ? (int)size : current;

    /// <summary>Registers a tag with attributes; its handler gets the parsed attributes.</summary>
    public void Reg(string type, Action<string, TagAttributes> fun)
    {
        // The key includes the separator, because ParserTag cuts the name just behind the first
        // space or '='. Registering a key again replaces its handler.
        TagFuns[type] = (name, raw) =>
        {
            s_TagAttributes.Release();
            s_TagAttributes.Add(raw);
            try
            {
                fun(name, s_TagAttributes);
            }
            catch (Exception e)
            {
                // Catching here loses only this tag: the position is already behind '>', so the
                // scan goes on. An exception that reached parser() would end the whole parse.
                EngineLog.Error("TextParser tag " + name.Trim() + ": " + e.Message);
            }
            finally
            {
                s_TagAttributes.Release();
            }
        };
    }

    /// <summary>
    /// Runs before the constructor measures _longestTag, so names added here count towards that
    /// limit. For example "&lt;color=red&gt;" looks up "color=" with raw "red", while "&lt;b&gt;"
    /// looks up "b" with null. Matching is ordinal, so case matters.
    /// </summary>
    private void RegTag()
    {
        Reg("sprite ", TagSprite);
        Reg("zsprite ", TagZSprite);
        Reg("hysprite ", TagHySprite);
        Reg("hyspritesize ", TagHySprite);
        Reg("RectSprite ", TagRectSprite);
        Reg("face ", TagFace);
        Reg("pos ", TagPos);
        Reg("hy ", TagHy);
        Reg("external ", TagExternal);
        Reg("ol ", TagEffect);
        Reg("so ", TagEffect);
        Reg("offset ", TagOffset);
        TagFuns["color="] = (_, raw) =>
        {
            // An empty value or an unknown colour name keeps the colour in force.
            if (!string.IsNullOrEmpty(raw))
                currentConfig.fontColor = ParserColorName(raw, 0, currentConfig.fontColor);
        };
        // There is no stack of styles: after two nested colour tags, the first closing tag already
        // returns to the colour the parse started with.
        TagFuns["/color"] = (_, _) => currentConfig.fontColor = startConfig.fontColor;
        // Bold and italic are separate flags, so they combine, and each closing tag clears its own
        // flag even if the starting style had it set.
        TagFuns["b"] = (_, _) => currentConfig.fontStyle |= FontStyle.Bold;
        TagFuns["/b"] = (_, _) => currentConfig.fontStyle &= ~FontStyle.Bold;
        TagFuns["i"] = (_, _) => currentConfig.fontStyle |= FontStyle.Italic;
        TagFuns["/i"] = (_, _) => currentConfig.fontStyle &= ~FontStyle.Italic;
        // "12.7" gives 12; "0.5", "-3" and "1000" parse but fall outside 1 to 999, so the current
        // size stays.
        TagFuns["size="] = (_, raw) =>
        {
            if (float.TryParse(raw, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture, out float v))
                currentConfig.fontSize = TagFontSize(v, currentConfig.fontSize);
        };
        TagFuns["/size"] = (_, _) => currentConfig.fontSize = startConfig.fontSize;
        // Only one effect is held at a time, so either closing tag ends whichever is active.
        TagFuns["/ol"] = (_, _) => currentConfig.effectType = EffectType.Null;
        TagFuns["/so"] = (_, _) => currentConfig.effectType = EffectType.Null;
    }

    /// <summary>
    /// Logs a missing sprite and returns null; callers test this before CreateNode, so no pooled
    /// node is taken for a tag that shows nothing.
    /// </summary>
    private static ISprite FindSprite(TagAttributes attributes)
    {
        string name = attributes.getValueAsString("n");
        ISprite sprite = Tools.GetSprite(name);
        if (sprite == null)
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "not find sprite:{0}!", name));
        return sprite;
    }

    private void TagSprite(string type, TagAttributes attributes)
    {
        ISprite sprite = FindSprite(attributes);
        if (sprite == null)
            return;
        SpriteNode node = CreateNode<SpriteNode>();
        AddSprite(node, sprite, attributes, new Vector2(sprite.width, sprite.height));
    }

    private void TagZSprite(string type, TagAttributes attributes)
    {
        ISprite sprite = FindSprite(attributes);
        if (sprite == null)
            return;
        ZSpriteNode node = CreateNode<ZSpriteNode>();
        node.ox = (int)TagExtent(attributes.getValueAsInteger("ox", 0));
        node.oy = (int)TagExtent(attributes.getValueAsInteger("oy", 0));
        AddSprite(node, sprite, attributes, new Vector2(sprite.width, sprite.height));
    }

    private void TagHySprite(string type, TagAttributes attributes)
    {
        ISprite sprite = FindSprite(attributes);
        if (sprite == null)
            return;
        HyperlinkSpriteNode node = CreateNode<HyperlinkSpriteNode>();
        node.d_link = attributes.getValueAsString("l");
        // The scale affects only the default size: a 50 by 20 sprite defaults to 30 by 12, but a
        // written w or h replaces that value unscaled.
        float scale = type == "hyspritesize " ? 0.6f : 1f;
        AddSprite(node, sprite, attributes, new Vector2(sprite.width * scale, sprite.height * scale));
    }

    private void AddSprite(SpriteNode node, ISprite sprite, TagAttributes attributes, Vector2 size)
    {
        // Must precede SetDefaultConfig, which falls back on the node's present colour and blink.
        // The node joins the list last, once it is completely filled.
        node.SetConfig(currentConfig);
        node.SetSprite(sprite);
        SetSizeConfig(node, attributes, size);
        SetDefaultConfig(node, attributes);
        d_nodeList.Add(node);
    }

    private void TagRectSprite(string type, TagAttributes attributes)
    {
        ISprite sprite = FindSprite(attributes);
        if (sprite == null)
            return;
        RectSpriteNode node = CreateNode<RectSpriteNode>();
        node.SetConfig(currentConfig);
        node.SetSprite(sprite);
        float w = attributes.getValueAsFloat("w", sprite.width);
        float h = attributes.getValueAsFloat("h", sprite.height);
        // With a 100 by 50 sprite, w=40 and t=1 give a height of 40 * 50 / 100 = 20; h=25 and t=2
        // give a width of 50.
        switch (attributes.getValueAsInteger("t", 0))
        {
            case 1:
                h = Scaled(w, sprite.height, sprite.width, h);
                break;
            case 2:
                w = Scaled(h, sprite.width, sprite.height, w);
                break;
        }
        node.rect = new Rect(TagExtent(attributes.getValueAsFloat("px", 0)), TagExtent(attributes.getValueAsFloat("py", 0)),
            TagSize(w), TagSize(h));
        SetDefaultConfig(node, attributes);
        // Copied only after SetDefaultConfig, so that a colour from the "c" attribute is included.
        node.color = node.d_color;
        d_nodeList.Add(node);
    }

    private void TagFace(string type, TagAttributes attributes)
    {
        Cartoon cartoon = Tools.GetCartoon(attributes.getValueAsString("n"));
        if (cartoon == null)
            return;
        CartoonNode node = CreateNode<CartoonNode>();
        node.cartoon = cartoon;
        node.SetConfig(currentConfig);
        SetSizeConfig(node, attributes, new Vector2(cartoon.width, cartoon.height));
        SetDefaultConfig(node, attributes);
        d_nodeList.Add(node);
    }

    private void TagPos(string type, TagAttributes attributes)
    {
        SetPosNode node = CreateNode<SetPosNode>();
        node.d_value = TagExtent(attributes.getValueAsFloat("v", 0));
        node.type = (TypePosition)attributes.getValueAsInteger("t", 0);
        d_nodeList.Add(node);
    }

    private void TagHy(string type, TagAttributes attributes)
    {
        HyperlinkNode node = CreateNode<HyperlinkNode>();
        node.SetConfig(currentConfig);
        node.d_text = attributes.getValueAsString("t");
        node.d_link = attributes.getValueAsString("l");
        node.d_fontSize = TagFontSize(attributes.getValueAsInteger("fs", node.d_fontSize), node.d_fontSize);
        // The mask keeps the two low bits, so any number ends up in 0 to 3; 5 becomes 1.
        node.d_fontStyle = (FontStyle)(attributes.getValueAsInteger("ft", (int)node.d_fontStyle) & 3);
        // A font that cannot be found leaves the node's own font in place.
        if (attributes.exists("fn"))
            node.d_font = Tools.GetFont(attributes.getValueAsString("fn")) ?? node.d_font;
        node.d_color = ParserColorName(attributes.getValue("fc"), 0, node.d_color);
        // Falls back on d_color as just set from "fc", so a link without "fhc" keeps its normal
        // colour; the order of these two lines matters.
        node.hoveColor = ParserColorName(attributes.getValue("fhc"), 0, node.d_color);
        node.d_bUnderline = attributes.getValueAsBool("ul", node.d_bUnderline);
        node.d_bStrickout = attributes.getValueAsBool("so", node.d_bStrickout);
        d_nodeList.Add(node);
    }

    private void TagExternal(string type, TagAttributes attributes)
    {
        // Length measuring parses with no callback, so external tags add no node there.
        if (getExternalNode == null)
        {
            EngineLog.Error("external node but getExternalNode is null!");
            return;
        }
        IExternalNode inner = getExternalNode(attributes);
        if (inner == null)
            return;
        ExternalNode node = CreateNode<ExternalNode>();
        node.SetConfig(currentConfig);
        node.Set(inner);
        d_nodeList.Add(node);
    }

    /// <summary>
    /// Serves both "ol " and "so ", told apart by the key. Each use replaces the previous effect
    /// entirely, with black and a distance of 1 by 1 as defaults.
    /// </summary>
    private void TagEffect(string type, TagAttributes attributes)
    {
        currentConfig.effectType = type == "ol " ? EffectType.Outline : EffectType.Shadow;
        currentConfig.effectColor = ParserColorName(attributes.getValue("c"), 0, Color.Black);
        currentConfig.effectDistance = new Vector2(TagExtent(attributes.getValueAsFloat("x", 1)),
            TagExtent(attributes.getValueAsFloat("y", 1)));
    }

    private void TagOffset(string type, TagAttributes attributes)
    {
        float x = TagExtent(attributes.getValueAsFloat("x", 0));
        float y = TagExtent(attributes.getValueAsFloat("y", 0));
        if (x <= 0 && y <= 0)
            return;
        currentConfig.isOffset = true;
        // The range is centred on zero: x=10 and y=4 give -5 to 5 across and -2 to 2 down.
        currentConfig.offsetRect = Rect.MinMaxRect(-x / 2, -y / 2, x / 2, y / 2);
    }

    /// <summary>Width <c>w</c> and height <c>h</c>; <c>t</c> 2 derives the width, 1 the height, from the other.</summary>
    private static void SetSizeConfig(RectNode node, TagAttributes attributes, Vector2 size)
    {
        node.width = attributes.getValueAsFloat("w", size.x);
        node.height = attributes.getValueAsFloat("h", size.y);
        switch (attributes.getValueAsInteger("t", 0))
        {
            case 2:
                // The ratio comes from the default size, not the written one: for 32 by 16, h=8
                // gives a width of 8 * 32 / 16 = 16.
                node.width = Scaled(node.height, size.x, size.y, node.width);
                break;
            case 1:
                node.height = Scaled(node.width, size.y, size.x, node.height);
                break;
        }
        // Limiting comes after scaling so that derived values are bounded too; each side is
        // limited on its own.
        node.width = TagSize(node.width);
        node.height = TagSize(node.height);
    }

    /// <summary>
    /// <paramref name="value"/> × <paramref name="num"/> / <paramref name="den"/>; a zero denominator or a result
    /// that is not finite answers <paramref name="declared"/>, the size written or defaulted before scaling.
    /// </summary>
    private static float Scaled(float value, float num, float den, float declared)
    {
        if (den == 0)
            return declared;
        float r = value * num / den;
        // The product can overflow to infinity before the division, hence the check on the result.
        return float.IsFinite(r) ? r : declared;
    }

    /// <summary>Blink <c>b</c>, colour <c>c</c>, and offset ranges <c>x</c>, <c>y</c> (halved as integers).</summary>
    private static void SetDefaultConfig(NodeBase node, TagAttributes attributes)
    {
        node.d_bBlink = attributes.getValueAsBool("b", node.d_bBlink);
        node.d_color = ParserColorName(attributes.getValue("c"), 0, node.d_color);
        // The default of -1 makes a missing attribute behave like zero or a negative one: no
        // offset is set.
        int x = (int)TagExtent(attributes.getValueAsInteger("x", -1));
        int y = (int)TagExtent(attributes.getValueAsInteger("y", -1));
        if (x > 0)
        {
            node.d_bOffset = true;
            Rect r = node.d_rectOffset;
            // Only the horizontal limits change. Integer halving turns x=5 into -2 to 2, and x=1
            // into an empty range.
            node.d_rectOffset = Rect.MinMaxRect(-(x / 2), r.YMin, x / 2, r.YMax);
        }
        if (y > 0)
        {
            node.d_bOffset = true;
            // Read again so that the horizontal range set just above is kept.
            Rect r = node.d_rectOffset;
            node.d_rectOffset = Rect.MinMaxRect(r.XMin, -(y / 2), r.XMax, y / 2);
        }
    }
}
