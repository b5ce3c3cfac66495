using Engine;

namespace Platform.Tests.Infrastructure;

/// <summary>Lays out UI elements for the tests.</summary>
public static class UiTree
{
    /// <summary>A new rect element under <paramref name="parent"/>, placed by anchors, pivot, position and size.</summary>
    public static RectTransform Ui(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }
}
