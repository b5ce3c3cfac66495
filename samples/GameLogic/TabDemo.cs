/*
 * Builds a row of tab images and, for each one, a page holding a vertical scroll list. A StateRoot
 * on the tab ties the two together: its states drive the tab's colour and its page's active flag.
 * The roots are collected in the list of the bar's StateToggle, which Build returns. Build selects
 * no tab itself, and Page hands each page back inactive.
 */
using Engine;
using GameBase;
using Kp.UI;
using Kp.UI.State;
using EngineImage = Engine.Image;

namespace GameLogic;

/// <summary>
/// The main screen's tab bar: three tabs are state roots grouped by a <see cref="StateToggle"/>; each shows its
/// page, a scroll list of rows clipped by a soft mask so rows fade out at the list's edges.
/// </summary>
public static class TabDemo
{
    public static readonly Rect BarRect = new(900f, 150f, 360f, 40f);
    /// <summary>
    /// Shares the bar's left edge and width; its top is at 20 + 126 = 146, which leaves 4 units
    /// below the bar at 150.
    /// </summary>
    public static readonly Rect PageRect = new(900f, 20f, 360f, 126f);
    private static readonly string[] s_names = { "物品", "任务", "好友" };
    private static readonly Color s_tabOff = new(0.25f, 0.25f, 0.35f, 1f);
    private static readonly Color s_tabOn = new(0.95f, 0.6f, 0.15f, 1f);

    /// <summary>Builds the bar and its pages under <paramref name="root"/>; answers the group.</summary>
    public static StateToggle Build(Transform root, Font font)
    {
        var bar = UiFactory.Rect(root, "TabBar", BarRect);
        var toggle = bar.AddComponent<StateToggle>();
        // 360 / 3 gives 120 units a tab; the inset of 2 on each side makes the image 116 wide and
        // leaves 4 between neighbours.
        float w = BarRect.width / s_names.Length;
        for (int i = 0; i < s_names.Length; i++)
        {
            var tab = UiFactory.Image(bar.Transform, "Tab" + i, new Rect(i * w + 2f, 0f, w - 4f, BarRect.height), s_tabOff);
            var button = tab.SceneObject.AddComponent<Button>();
            button.TargetGraphic = tab;
            UiFactory.Text(tab.Transform, "Label", new Rect(0f, 0f, w - 4f, BarRect.height), font, 22, s_names[i], TextAnchor.MiddleCenter);
            var page = Page(root, font, i);
            var state = tab.SceneObject.AddComponent<StateRoot>();
            // The order matters: index 0 is "off" and index 1 "on" here and in both stateData
            // arrays below, so a new state needs an entry at the same index in all three.
            state.States = new[] { new StateConfig { Name = "off" }, new StateConfig { Name = "on" } };
            state.elements = new List<Element>
            {
                new() { type = Kp.UI.State.Type.UColor, target = tab, stateData = new[] { new ElementStateData { color32 = s_tabOff }, new ElementStateData { color32 = s_tabOn, isSmooth = true, smoothTime = 0.15f } } },
                new() { type = Kp.UI.State.Type.Go, target = page, stateData = new[] { new ElementStateData { isEnable = false }, new ElementStateData { isEnable = true } } },
            };
            state.uCurrentButton = button;
            toggle.list.Add(state);
        }
        return toggle;
    }

    // A page: a soft-masked viewport with a scrolling column of rows.
    private static SceneObject Page(Transform root, Font font, int index)
    {
        // The page is placed under root, not under its tab, so PageRect is measured in the same
        // space as BarRect.
        var page = UiFactory.Image(root, "Page" + index, PageRect, new Color(0.1f, 0.1f, 0.14f, 1f)).SceneObject;
        var viewport = UiFactory.Rect(page.Transform, "Viewport", new Rect(4f, 4f, PageRect.width - 8f, PageRect.height - 8f));
        var mask = viewport.AddComponent<RectSoftAlphaMask>();
        mask.SoftEdge = new Vector4(0f, 18f, 0f, 18f);
        const float rowHeight = 36f;
        const int rows = 8;
        // The viewport is 126 - 8 = 118 high and the content 8 * 36 = 288, so y is -170: the tops
        // meet, the first row shows at the start, and 170 units hang below to be scrolled.
        var content = UiFactory.Rect(viewport.Transform, "Content", new Rect(0f, PageRect.height - 8f - rows * rowHeight, PageRect.width - 8f, rows * rowHeight));
        for (int r = 0; r < rows; r++)
        {
            // Offsets count from the bottom, so row 0 gets the largest, 7 * 36 = 252, and the last
            // row gets 0.
            float y = (rows - 1 - r) * rowHeight;
            var row = UiFactory.Image(content.Transform, "Row" + r, new Rect(0f, y + 2f, PageRect.width - 8f, rowHeight - 4f),
                r % 2 == 0 ? new Color(0.3f, 0.5f, 0.8f, 1f) : new Color(0.25f, 0.4f, 0.65f, 1f));
            UiFactory.Text(row.Transform, "Text", new Rect(10f, 0f, PageRect.width - 28f, rowHeight - 4f), font, 20, s_names[index] + " " + (r + 1));
        }
        var scroll = page.AddComponent<ScrollRect>();
        scroll.Content = (RectTransform)content.Transform;
        scroll.Viewport = (RectTransform)viewport.Transform;
        scroll.Horizontal = false;
        mask.Set();
        page.SetActive(false);
        return page;
    }
}
