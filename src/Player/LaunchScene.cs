using Engine;
using Tarn;

namespace Player;

/// <summary>
/// The launch scene: one scene object that carries a root canvas (drawn above the game's canvases) and the
/// launcher component, which shows the launch screen from the package's "login.prefab" and starts everything.
/// </summary>
internal static class LaunchScene
{
    public const string ObjectName = "StartInit";

    /// <summary>Draw order of the launch screen among root canvases.</summary>
    public const int SortingOrder = 100;

    public static StartInit Create()
    {
        var root = new SceneObject(ObjectName, typeof(RectTransform));
        // The canvas comes first: the launcher puts the launch screen below its own object at creation.
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        return root.AddComponent<StartInit>();
    }
}
