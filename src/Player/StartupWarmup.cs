using System.Reflection;
using Engine.Runtime;

namespace Player;

/// <summary>
/// Prepares the framework's code on a background thread from the player's first line on, while the main thread
/// opens the back end, shows the launch screen and waits for the launcher's frames: the launch then binds and
/// compiles less on the main thread. The assemblies go in the order the start-up first uses them; only those compiled
/// ahead of time (a published player) are warmed, since preparing the others would compile all of their code.
/// </summary>
internal static class StartupWarmup
{
    /// <summary>Starts the warm-up of the framework and of the back end that <paramref name="headless"/> picks.</summary>
    public static void Start(bool headless)
    {
        Assembly[] assemblies =
        [
            typeof(Engine.EngineLoop).Assembly,
            headless ? typeof(Platform.Headless.HeadlessBackend).Assembly : typeof(Platform.Raylib.RaylibBackend).Assembly,
            typeof(Tarn.StartInit).Assembly,
            typeof(Kp.CommonLog).Assembly,
            typeof(QON.SymbolText).Assembly,
            typeof(Tarn.ZipPack).Assembly,
            typeof(CommonBase.EventSet<>).Assembly,
            typeof(StbImageSharp.ImageResult).Assembly,
        ];
        var thread = new Thread(() =>
        {
            foreach (var assembly in assemblies.Distinct())
                if (MethodWarmup.IsPrecompiled(assembly))
                    MethodWarmup.Prepare(assembly);
        })
        {
            IsBackground = true,
            Name = "Warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
    }
}
