/*
 * Builds a rich-text line with an empty plain text line beneath it, and joins the two by a click
 * handler: clicking a link node writes its d_link to the log and into the lower line.
 */
using Engine;
using GameBase;
using Kp;
using QON;

namespace GameLogic;

/// <summary>The main screen's rich-text panel: a coloured run, an underlined run, an animated emoticon and a link whose click is logged and shown.</summary>
public static class RichTextPanel
{
    public const string Markup = "富文本 #R红色#n #u下划线#u <face n=smile> #hshop{shop}#h";

    public static SymbolText Build(Transform root, Font font)
    {
        var so = new SceneObject("RichText", typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(root, false);
        // Both anchors and the pivot sit at the parent's lower-left corner, so AnchoredPosition
        // places the panel's own lower-left corner and SizeDelta is its full size.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(40f, 560f);
        rt.SizeDelta = new Vector2(500f, 40f);
        var text = so.AddComponent<SymbolText>();
        text.Font = font;
        text.FontSize = 26;
        text.Alignment = TextAnchor.MiddleLeft;
        text.text = Markup;
        Text shown = UiFactory.Text(root, "RichTextClicked", new Rect(40f, 520f, 500f, 32f), font, 22, "");
        var events = so.AddComponent<SymbolTextEvent>();
        events.OnClick.AddListener(node =>
        {
            // A node of another kind ends here and leaves the shown text as it was.
            if (node is not HyperlinkNode link)
                return;
            Log.Debug("rich text link clicked: {0}", link.d_link);
            shown.Content = "clicked: " + link.d_link;
        });
        return text;
    }
}
