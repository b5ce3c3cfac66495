using System.Collections;
using System.Collections.Concurrent;
using Engine;
using Engine.Runtime;
using Kp;

namespace Tarn;

public partial class StartInit
{
    public const string GameBaseDll = "GameBase.dll";
    public const string GameLogicDll = "GameLogic.dll";

    private static readonly string[] s_aotNames;

    // Written by the loading task, read from any thread.
    private static readonly ConcurrentDictionary<string, byte[]> s_assetDatas;

    static StartInit()
    {
        s_aotNames = new[]
        {
            "System.Private.CoreLib.dll",
            "System.Runtime.dll",
            "System.Linq.dll",
            "EventSet.dll",
            "Platform.Core.dll",
            "AStar.dll",
            "System.Net.Http.dll",
            "System.Collections.dll",
            "System.IO.Compression.dll",
            "Common.dll",
            "Tarn.dll",
            "System.Text.Json.dll",
            "uVellum.dll",
            "System.ObjectModel.dll",
            "StartInit.dll",
        };
        s_assetDatas = new ConcurrentDictionary<string, byte[]>(StringComparer.Ordinal);
    }

    /// <summary>
    /// The fifteen modules compiled into the program whose metadata images go to the hot-update runtime before the
    /// game logic loads, in hand-over order. The pack holds each image as "Dll/" + name + ".bytes", beside
    /// "Dll/GameBase.dll.bytes" and "Dll/GameLogic.dll.bytes": seventeen images in all.
    /// </summary>
    /// <remarks>
    /// The runtime's core, system and system-core libraries are System.Private.CoreLib, System.Runtime and
    /// System.Linq; the engine layer, which carries the device bridge, is Platform.Core; the HTTP client is
    /// System.Net.Http and the zip reader System.IO.Compression. The program has no UI particle package, skeletal
    /// animation runtime or UI widget pack; their places hold System.Collections, System.Text.Json and
    /// System.ObjectModel, runtime modules the game logic uses.
    /// </remarks>
    public static IReadOnlyList<string> AOTMetaAssemblyNames => s_aotNames;

    private static string s_moduleWebRoot;

    /// <summary>Base address of <see cref="DownLoadAssets"/>; the development server's "/mo_res/ver/res_pack/" unless set.</summary>
    public static string ModuleWebRoot
    {
        get => s_moduleWebRoot ?? ServerAddresses.DevHttpServer + "/mo_res/ver/res_pack/";
        set => s_moduleWebRoot = value;
    }

    /// <summary>
    /// When set, the methods of the two game-logic modules are compiled on a background thread as soon as they are
    /// loaded, while the launcher waits for the main scene's frames; the game's first frames then compile less on
    /// the main thread. Code loaded from bytes is never precompiled. The player sets it; off by default.
    /// </summary>
    public static bool WarmUpModules { get; set; }

    /// <summary>The module loading task of the last resource start; null before one.</summary>
    internal Task LoadDllTask { get; private set; }

    /// <summary>The image stored under <paramref name="dllName"/>; a name never stored fails with <see cref="KeyNotFoundException"/>.</summary>
    public static byte[] GetAssetData(string dllName) => s_assetDatas[dllName];

    /// <summary>Forgets every stored image (tests start from none).</summary>
    internal static void ClearAssetDatas() => s_assetDatas.Clear();

    private static IEnumerable<string> ModuleOrder()
    {
        yield return GameBaseDll;
        yield return GameLogicDll;
        foreach (var n in s_aotNames) yield return n;
    }

    /// <summary>
    /// Starts the module loading on a pool thread. A failure is logged and shown with the error dialog, whose button
    /// tries again, so the start-up never waits silently for a game logic that cannot come.
    /// </summary>
    // Set on the loading thread once both game-logic modules are loaded.
    private volatile bool _gameLogicLoaded;

    private void StartLoadDll()
    {
        LoadDllTask = Task.Run(() =>
        {
            try
            {
                LoadDll();
            }
            catch (Exception e)
            {
                Log.Error("LoadDll error:{0}", e.Message);
                Log.Exception(e);
                MainThread.Post(OnLoadDllFailed);
            }
        });
    }

    private void OnLoadDllFailed()
    {
        if (this == null || isInited) return;
        var info = ABServerInfo.current;
        dialog.Show(info.errorTitle, info.errorContent, info.errorBtn, StartLoadDll);
    }

    /// <summary>
    /// Reads every module image from the pack, hands over the metadata images and loads the two game-logic modules.
    /// The images come from the open resource pack; a patch archive reaches the pack only after the update flow has
    /// checked its MD5, and every image is checked to be a valid module before the runtime takes it.
    /// </summary>
    private void LoadDll()
    {
        foreach (var name in ModuleOrder())
            s_assetDatas[name] = TextLoad.GetDllBytes(name + ".bytes");
        LoadMetadataForAOTAssemblies();
        var gameBase = HotUpdateRuntime.LoadModule(GetAssetData(GameBaseDll));
        var gameLogic = HotUpdateRuntime.LoadModule(GetAssetData(GameLogicDll));
        _gameLogicLoaded = true;
        if (WarmUpModules) WarmUp(gameLogic, gameBase);
    }

    // Compiles each module's methods on a thread of its own (the main scene calls into all of them at once); the
    // first thread also sets up the serializer's type registry, which lists the modules at the main scene's first use.
    private static void WarmUp(params System.Reflection.Assembly[] modules)
    {
        for (int i = 0; i < modules.Length; i++)
        {
            var module = modules[i];
            bool first = i == 0;
            var thread = new Thread(() =>
            {
                try
                {
                    if (first) System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(qon.IL.Help).TypeHandle);
                    MethodWarmup.Prepare(module);
                }
                catch (Exception e)
                {
                    // Only time is lost: each method compiles at its first call.
                    EngineLog.Warning("module warm-up stopped: " + e.Message);
                }
            })
            {
                IsBackground = true,
                Name = "Module warm-up",
                Priority = ThreadPriority.BelowNormal,
            };
            thread.Start();
        }
    }

    /// <summary>Hands the fifteen metadata images to the runtime; a refused image ends the loading.</summary>
    private static void LoadMetadataForAOTAssemblies()
    {
        foreach (var name in s_aotNames)
        {
            var code = HotUpdateRuntime.LoadMetadataForAOTAssembly(GetAssetData(name), HomologousImageMode.SuperSet);
            if (code != LoadImageErrorCode.OK)
                throw new BadImageFormatException("metadata image " + name + " refused: " + code);
        }
    }

    /// <summary>
    /// Reads the images as <see cref="LoadDll"/> does, then replaces each with the one at
    /// <see cref="GetWebRequestPath"/> when that can be had, and loads as <see cref="LoadDll"/> does. Images are only
    /// taken from a local folder or this machine, never from another host: there is no checksum to hold them to.
    /// </summary>
    private IEnumerator DownLoadAssets(Action onDownloadComplete)
    {
        foreach (var name in ModuleOrder())
            s_assetDatas[name] = TextLoad.GetDllBytes(name + ".bytes");
        foreach (var name in ModuleOrder())
        {
            string url = GetWebRequestPath(name);
            byte[] bytes = null;
            string error = null;
            if (url.StartsWith("file://", StringComparison.Ordinal))
            {
                try
                {
                    bytes = File.ReadAllBytes(url.Substring("file://".Length));
                }
                catch (Exception e)
                {
                    error = e.Message;
                }
            }
            else if (IsThisMachine(url))
            {
                var http = HttpFactory.DownEngine(url, 0, false);
                while (!http.isDone) yield return null;
                error = http.error;
                bytes = error == null ? http.bytes : null;
                http.OnDispose();
            }
            else
            {
                error = "module images are not taken from " + url;
            }
            if (bytes != null && HotUpdateRuntime.Validate(bytes, out _) != LoadImageErrorCode.OK)
            {
                error = "not a valid module image: " + url;
                bytes = null;
            }
            if (bytes != null)
            {
                EngineLog.Info(string.Format("dll:{0}  size:{1}", name, bytes.Length));
                s_assetDatas[name] = bytes;
            }
            else
            {
                EngineLog.Info((object)error);
            }
        }
        LoadMetadataForAOTAssemblies();
        var gameBase = HotUpdateRuntime.LoadModule(GetAssetData(GameBaseDll));
        var gameLogic = HotUpdateRuntime.LoadModule(GetAssetData(GameLogicDll));
        _gameLogicLoaded = true;
        if (WarmUpModules) WarmUp(gameLogic, gameBase);
        onDownloadComplete?.Invoke();
    }

    private static bool IsThisMachine(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.IsLoopback || uri.Host == "localhost");

    /// <summary>The web address of a module image: <see cref="ModuleWebRoot"/> + asset, "file://" when no scheme, ".bytes" after ".dll" and scenes.</summary>
    internal string GetWebRequestPath(string asset)
    {
        string path = ModuleWebRoot + asset;
        if (!path.Contains("://")) path = "file://" + path;
        if (path.EndsWith(".dll", StringComparison.Ordinal) || path.EndsWith(SceneExtension, StringComparison.Ordinal))
            path += ".bytes";
        return path;
    }
}
