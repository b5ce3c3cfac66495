using System.Reflection;
using System.Xml;
using Engine.Runtime;

namespace Player;

/// <summary>
/// Prepares the framework's code on a background thread from the player's first line on, while the main thread
/// opens the back end, shows the launch screen and waits for the launcher's frames: the launch then binds and
/// compiles less on the main thread. Every start first makes the first uses of the platform's parts (time zone,
/// culture, console, XML, comparers); a start asked to prepare the framework whole then prepares its assemblies in
/// the order the start-up first uses them, only those compiled ahead of time (a published player), since preparing
/// the others would compile all of their code.
/// </summary>
internal static class StartupWarmup
{
    /// <summary>
    /// Starts the warm-up: the first uses of the platform's parts, then, when <paramref name="whole"/>, the framework
    /// and the back end that <paramref name="headless"/> picks.
    /// </summary>
    public static void Start(bool headless, bool whole)
    {
        // The assemblies are named inside the thread: naming one loads it, which the main thread need not wait for.
        var thread = new Thread(() => Run(headless, whole))
        {
            IsBackground = true,
            Name = "Warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
    }

    private static void Run(bool headless, bool whole)
    {
        try
        {
            FirstUses();
            if (!whole) return;
            foreach (var assembly in Assemblies(headless).Distinct())
                if (MethodWarmup.IsPrecompiled(assembly))
                    MethodWarmup.Prepare(assembly);
        }
        catch (Exception e)
        {
            // Only time is lost: the main thread does the same work when it comes to it.
            Engine.EngineLog.Warning("start-up warm-up stopped: " + e.Message);
        }
    }

    // The framework's assemblies in the order the start-up first uses them.
    private static Assembly[] Assemblies(bool headless) =>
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

    // What the launch scene, the log, the launch screen and the settings do first, in the order they come to it,
    // done once on throwaway data: the launch scene's behaviour types prepared, the local time zone and the
    // launcher's culture loaded, the console's writers made, the thread pool started, the language table's pattern
    // made, an image decoded, an XML document read.
    private static void FirstUses()
    {
        // The launch scene's behaviours, the first objects the main thread makes.
        foreach (var type in LaunchScene.Behaviours) MethodWarmup.Prepare(type);
        var culture = Tarn.LaunchCulture.Instance;
        _ = DateTime.Now.ToString() + DateTime.Now.ToString(culture) + string.Format(culture, "{0}-{1}", 1, 2.5f);
        _ = Console.Out;
        _ = Console.Error;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);
        // The language table's number pattern, which the sprite index meets first.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Lang).TypeHandle);
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader("<?xml version=\"1.0\" encoding=\"utf-8\"?><r><s k=\"a\" v=\"1\"/></r>"), settings))
            new XmlDocument { XmlResolver = null }.Load(reader);
        // Comparers that dictionaries keyed by value types make by reflection, and a fill of pixels: compiled at
        // run time, as no precompiled code covers them.
        _ = EqualityComparer<long>.Default;
        _ = EqualityComparer<Engine.FontStyle>.Default;
        _ = EqualityComparer<(int, Engine.FontStyle)>.Default;
        _ = EqualityComparer<(int, int, Engine.FontStyle)>.Default;
        new Engine.Color32[4].AsSpan().Fill(default);
        var png = Engine.Media.ImageCodec.EncodePng(2, 2, new Engine.Color32[4]);
        Engine.Media.ImageCodec.TryDecode(png, out _, out _, out _);
    }
}
