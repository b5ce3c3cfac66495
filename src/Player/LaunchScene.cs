using Engine;
using Tarn;

namespace Player;

/// <summary>
/// The launch scene: one scene object that carries a root canvas (drawn above the game's canvases, with the
/// framework's raycaster) and the launcher component, which shows the launch screen from the package's
/// "login.prefab" and starts everything; and the UI event system, kept across scene loads, whose input module
/// delivers pointer and navigation events through the framework's handler chain.
/// </summary>
internal static class LaunchScene
{
    public const string ObjectName = "StartInit";

    /// <summary>Draw order of the launch screen among root canvases.</summary>
    public const int SortingOrder = 100;

    /// <summary>The behaviour types that <see cref="Create"/> adds, in its order, and those the launcher adds at its
    /// creation.</summary>
    public static readonly Type[] Behaviours =
    [
        typeof(Engine.EventSystems.EventSystem), typeof(Kp.UI.StandaloneInputModuleH), typeof(Canvas),
        typeof(Kp.UI.GraphicRaycaster), typeof(StartInit), typeof(GameObjectFull), typeof(XTools.MagicThread),
    ];

    public static StartInit Create()
    {
        var events = new SceneObject("EventSystem");
        events.AddComponent<Engine.EventSystems.EventSystem>();
        events.AddComponent<Kp.UI.StandaloneInputModuleH>();
        EngineObject.KeepAcrossLoads(events);

        var root = new SceneObject(ObjectName, typeof(RectTransform));
        // The canvas comes first: the launcher puts the launch screen below its own object at creation.
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        // The framework's raycaster: what a soft mask hides takes no pointer input.
        root.AddComponent<Kp.UI.GraphicRaycaster>();
        return root.AddComponent<StartInit>();
    }
}
