using Engine;

namespace Player;

/// <summary>A phone-like display cut-out on the desktop: a strip on the left edge and a safe area beside it.</summary>
internal static class DesktopNotch
{
    public const int CutoutWidth = 60;

    public static void Apply(Vector2Int size)
    {
        int w = Math.Max(size.x, 2 * CutoutWidth + 1), h = Math.Max(size.y, 3);
        Screen.Simulate(new Rect(CutoutWidth, 0, w - 2 * CutoutWidth, h), new[] { new Rect(0, h / 3f, CutoutWidth, h / 3f) });
    }
}
