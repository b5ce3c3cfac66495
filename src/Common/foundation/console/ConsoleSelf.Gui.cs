/*
 * Draws the debugging overlay and handles its three buttons in one immediate-mode pass. OnGui
 * picks the lists to show from IsShow and IsKeyTextShow and gives each the whole screen or half of
 * it through DrawList, which measures the lines before placing them with Label. The buttons then
 * flip those flags or empty the lists, so a click changes the layout from the next pass on. The
 * lists drawn here are the ones the Transfer routine fills once per frame.
 */
using Engine;

public partial class ConsoleSelf
{
    // Behind the black text, so the lists stay readable over any screen.
    private static readonly Color PanelColor = new(1f, 1f, 1f, 0.8f);

    /// <summary>The rectangles of the three buttons, in GUI pixels for the current screen width.</summary>
    internal static Rect ShowButton => Scaled(800, 40, 120, 60);

    /// <summary>
    /// ShowButton ends at 40 + 60 = 100, so this one sits 10 units below it.
    /// </summary>
    internal static Rect ClearButton => Scaled(800, 110, 120, 60);

    internal static Rect KeyButton => Scaled(930, 40, 150, 60);

    protected override void OnGui()
    {
        Color saved = Gui.Color;
        Color savedBackground = Gui.BackgroundColor;
        try
        {
            // An empty keyed list takes no space: the posted lines then keep the full height.
            bool keys = IsKeyTextShow && AllKeyToValue.Count > 0;
            float height = Screen.Height;
            // Both lists shown: each takes half of the screen, the lines above. The buttons come last, over them.
            if (IsShow) DrawList(new Rect(0f, 0f, Screen.Width, keys ? height / 2f : height), AllTextList, false);
            // At height 720 with both lists shown, this one covers 360 to 720; alone it starts at
            // 0. It passes null because the keyed branch reads AllKeyToValue.
            if (keys) DrawList(new Rect(0f, IsShow ? height / 2f : 0f, Screen.Width, IsShow ? height / 2f : height), null, true);

            // DrawList leaves its own colours set, so they are put back before the buttons are
            // drawn.
            Gui.Color = saved;
            Gui.BackgroundColor = savedBackground;
            if (Gui.Button(ShowButton, IsShow ? "隐藏内容" : "显示内容")) IsShow = !IsShow;
            if (Gui.Button(ClearButton, "清除全部"))
            {
                // Only the shown entries go; posts still waiting in CacheList and KeyToValue
                // appear after the next transfer.
                AllTextList.Clear();
                AllKeyToValue.Clear();
            }
            if (Gui.Button(KeyButton, IsKeyTextShow ? "隐藏Key内容" : "显示Key内容")) IsKeyTextShow = !IsKeyTextShow;
        }
        finally
        {
            Gui.Color = saved;
            Gui.BackgroundColor = savedBackground;
        }
    }

    private void DrawList(Rect view, LinkedList<string> lines, bool keyed)
    {
        float width = Screen.Width - 20f;
        // Summed with the same texts and width that Label uses, so the scroll content ends where
        // the last label ends.
        float content = 0f;
        if (keyed)
            foreach (KeyValuePair<string, string> pair in AllKeyToValue) content += Gui.CalcHeight(KeyLine(pair), width);
        else
            foreach (string line in lines) content += Gui.CalcHeight(line, width);

        Gui.Color = Color.White;
        Gui.BackgroundColor = PanelColor;
        // The panel is only as tall as its lines, up to the height of the view.
        Gui.Box(new Rect(view.x, view.y, view.width, MathF.Min(view.height, content)), string.Empty);
        Gui.Color = currentColor;
        ScrollPosition = Gui.BeginScrollView(view, ScrollPosition, new Rect(0f, 0f, width, content));
        float y = 0f;
        if (keyed)
        {
            foreach (KeyValuePair<string, string> pair in AllKeyToValue) y = Label(KeyLine(pair), y, width);
        }
        else
        {
            foreach (string line in lines) y = Label(line, y, width);
        }
        Gui.EndScrollView();
    }

    private static float Label(string text, float y, float width)
    {
        float h = Gui.CalcHeight(text, width);
        Gui.Label(new Rect(10f, y, width, h), text);
        // The bottom of this label is the top of the next.
        return y + h;
    }

    private static string KeyLine(KeyValuePair<string, string> pair) => string.Format("{0}:{1}", pair.Key, pair.Value);

    private static Rect Scaled(float x, float y, float w, float h)
    {
        // Width alone sets the scale for both axes: 1920 pixels give 1.5, which puts ShowButton at
        // (1200, 60) with size 180 x 90.
        float s = Screen.Width / 1280f;
        return new Rect(x * s, y * s, w * s, h * s);
    }
}
