/*
 * Puts one centred text on a canvas of its own, for a package that is absent or whose launch
 * screen did not load; the caller must then run frames to draw it.
 */
using Engine;

namespace Player;

/// <summary>The window's message when the installed package is not there: nothing else could be shown.</summary>
internal static class MissingPackageScreen
{
    public static void Create(string message)
    {
        var root = new SceneObject("MissingPackage", typeof(RectTransform));
        root.AddComponent<Canvas>().SortingOrder = LaunchScene.SortingOrder;
        var so = new SceneObject("Message", typeof(RectTransform));
        so.Transform.SetParent(root.Transform, false);
        var rt = (RectTransform)so.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // With the anchors stretched over the parent, the offsets are margins: 1280x720 leaves
        // 1200x640 for the text.
        rt.OffsetMin = new Vector2(40f, 40f);
        rt.OffsetMax = new Vector2(-40f, -40f);
        var text = so.AddComponent<Text>();
        text.Font = Font.Default;
        text.FontSize = 24;
        text.Alignment = TextAnchor.MiddleCenter;
        // The message carries the package's path and a hint, too long for one line.
        text.Wrap = true;
        text.Color = Color.White;
        text.Content = message;
    }
}
