using Engine;
using EngineImage = Engine.Image;

namespace GameBase;

/// <summary>
/// Builds UI objects in code: rectangles placed from the parent's bottom-left corner (y up, in canvas pixels),
/// images and texts.
/// </summary>
public static class UiFactory
{
    /// <summary>
    /// A root canvas on a new scene object, drawn above the root canvases of lower <paramref name="order"/>, with
    /// the framework's raycaster (content a soft mask hides takes no pointer input).
    /// </summary>
    public static SceneObject Canvas(string name, int order = 0)
    {
        var root = new SceneObject(name, typeof(RectTransform));
        root.AddComponent<Canvas>().SortingOrder = order;
root.AddComponent<Kp.UI.GraphicRaycaster>();
        return root;
    }

    /// <summary>A child rectangle at <paramref name="rect"/> (x, y from the parent's bottom-left corner).</summary>
    public static SceneObject Rect(Transform parent, string name, Rect rect)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.Transform.SetParent(parent, false);
        var rt = (RectTransform)so.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(rect.x, rect.y);
        rt.SizeDelta = new Vector2(rect.width, rect.height);
        return so;
    }

    /// <summary>
    /// A child rectangle at <paramref name="rect"/> whose pivot is its centre, so that scaling it (a pressed
    /// button) keeps it in place.
    /// </summary>
    public static SceneObject Centred(Transform parent, string name, Rect rect)
    {
        var so = Rect(parent, name, rect);
        var rt = (RectTransform)so.Transform;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(rect.x + rect.width / 2f, rect.y + rect.height / 2f);
        return so;
    }

    /// <summary>
    /// A button at <paramref name="rect"/>: a solid-colour image, centred on its rectangle, that shrinks a little
    /// while pressed (<see cref="UI.ButtonScale"/>), with a centred label.
    /// </summary>
    public static Button Button(Transform parent, string name, Rect rect, Color color, Font font, int size, string label)
    {
        var so = Centred(parent, name, rect);
        var image = so.AddComponent<EngineImage>();
        image.Color = color;
        var button = so.AddComponent<Button>();
        button.TargetGraphic = image;
        so.AddComponent<UI.ButtonScale>().duration = 0.08f;
        var text = Text(so.Transform, "Label", new Rect(0f, 0f, rect.width, rect.height), font, size, label, TextAnchor.MiddleCenter);
        text.RaycastTarget = false;
        return button;
    }

    /// <summary>A child that fills its parent.</summary>
    public static SceneObject Fill(Transform parent, string name)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.Transform.SetParent(parent, false);
        var rt = (RectTransform)so.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        return so;
    }

    /// <summary>A solid-colour (or sprite) image at <paramref name="rect"/>.</summary>
    public static EngineImage Image(Transform parent, string name, Rect rect, Color color, Sprite sprite = null)
    {
        var image = Rect(parent, name, rect).AddComponent<EngineImage>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A text at <paramref name="rect"/>.</summary>
    public static Text Text(Transform parent, string name, Rect rect, Font font, int size, string content,
        TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var text = Rect(parent, name, rect).AddComponent<Text>();
        text.Font = font;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = Color.White;
        text.Content = content;
        return text;
    }
}
