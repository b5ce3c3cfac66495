using Engine;
using GameBase;

namespace GameLogic;

/// <summary>
/// What differs between the two builds of the sample's game logic: version 1 (samples/GameLogic, shipped in the
/// package) and version 2 (samples/GameLogicV2, the same sources with SAMPLE_V2, published as the update).
/// </summary>
public static class Edition
{
#if SAMPLE_V2
    public const int Number = 2;
    public const string Title = "主界面 2";
#else
    public const int Number = 1;
    public const string Title = "主界面";
#endif

    /// <summary>The title shown: the one stored with the main scene (<see cref="Title"/> without one), marked in version 2.</summary>
#if SAMPLE_V2
    public static string ShownTitle(string stored) => stored == null ? Title : stored + " 2";
#else
    public static string ShownTitle(string stored) => stored ?? Title;
#endif

    /// <summary>The elements only this edition shows, below <paramref name="root"/>.</summary>
    public static void AddElements(Transform root, Font font)
    {
#if SAMPLE_V2
        UiFactory.Image(root, "NewBadge", new Rect(210f, 648f, 100f, 44f), new Color(0.85f, 0.25f, 0.3f, 1f));
        UiFactory.Text(root, "NewBadgeText", new Rect(210f, 648f, 100f, 44f), font, 26, "NEW", TextAnchor.MiddleCenter);
#endif
    }
}
