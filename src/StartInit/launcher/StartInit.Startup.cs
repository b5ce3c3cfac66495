using System.Collections;
using System.Text;
using Kp;
using XTools;

namespace Tarn;

public partial class StartInit
{
    private static string s_defaultLoginURL;

    /// <summary>The server configuration's address when "LoginURL.txt" names none; <see cref="UpdateConfig.LoginURL"/> unless set.</summary>
    public static string DefaultLoginURL
    {
        get => s_defaultLoginURL ?? UpdateConfig.LoginURL;
        set => s_defaultLoginURL = value;
    }

    /// <summary>Number of start routines begun (a failed bundle index begins a new one).</summary>
    internal int startCount;

    /// <summary>The start routine (see the class remarks for its steps).</summary>
    private IEnumerator Start()
    {
        startCount++;
        // The module loading of a round before still reads the pack that this round may reopen: it ends first.
        while (LoadDllTask != null && !LoadDllTask.IsCompleted) yield return null;
        bool configured = false;
        // Each step's exception ends in that step's error dialog, whose button begins the start again.
        var config = new GuardedRoutine(LoadOrDowningABServerInfo(() => configured = true));
        StartRoutine(config);
        while (!configured)
        {
            if (config.Failure != null)
            {
                OnStepFailed(config.Failure, false);
                yield break;
            }
            yield return null;
        }

        try
        {
            TakeConfiguration();
        }
        catch (Exception e)
        {
            OnStepFailed(e, false);
            yield break;
        }

        var flow = new GuardedRoutine(UpdateFlow());
        yield return flow;
        if (flow.Failure != null)
        {
            OnStepFailed(flow.Failure, true);
            yield break;
        }

        StartRoutine(CheckNotify());
        yield return null;

        // The resource start, all in this frame.
        StartLoadDll();
        if (startCount > 1) ForgetResourceStart();
        try
        {
            ABManager.Initialize();
        }
        catch (Exception e)
        {
            OnBundleIndexFailed(e);
            yield break;
        }
        try
        {
            SpritesLoad.Init();
            FontLoad.Init();
        }
        catch (Exception e)
        {
            OnResourceSetupFailed(e);
            yield break;
        }
        int pending = 3;
        ShaderLoad.LoadAllShader(() => pending--);
        pending--;
        yield return null;
        // The main scene's script objects are made when it is restored: their modules come first.
        while (!_gameLogicLoaded) yield return null;
        bool sceneLoaded = false;
        AssetManager.LoadScene(MainScene, entry =>
        {
            sceneLoaded = entry != null;
            pending--;
        });

        while (pending > 0) yield return null;
        if (!sceneLoaded)
        {
            // The game logic starts from the main scene: without it the start would wait for ever.
            OnResourceSetupFailed(new InvalidDataException("main scene " + MainScene + " could not be loaded"));
            yield break;
        }
        while (!isInited) yield return null;
        Destroy(SceneObject);
    }

    // A round before may have failed with bundles, fonts or a scene that failed to load: they are let go and
    // unloaded, so this round reads them anew from the pack as it is now (repaired by an update, say).
    private static void ForgetResourceStart()
    {
        FontLoad.Release();
        AssetManager.UnloadUnusedAssets();
    }

    // Settings, language and the configuration in force, and micro-client mode from it.
    private static void TakeConfiguration()
    {
        bool loaded = GameSetting.Load();
        int lang = GameSetting.GetLang();
        ABServerInfo.LoadDefault(lang);
        int replace = ABServerInfo.current.replaceSystemLanguage;
        if (!loaded && replace != 0 && replace != lang)
        {
            GameSetting.SetLang(replace, true);
            ABServerInfo.LoadDefault(replace);
        }

        AssetManager.isMicroend = ABServerInfo.current.currentCanUseMicroend;
    }

    // A broken sprite or font index: logged, and the error dialog, whose button begins the start routine again.
    private void OnResourceSetupFailed(Exception e)
    {
        Log.Error("resource set-up error:{0}", e.Message);
        Log.Exception(e);
        var info = ABServerInfo.current;
        dialog.Show(info.errorTitle, info.errorContent, info.errorBtn, () => { StartRoutine(Start()); });
        ShowCause(e.Message);
    }

    // Set once the start began again by itself after a failed bundle index; from then on only the player does.
    private bool _restartedForIndex;

    // A saved configuration may be what is wrong: it is deleted and the start begins again once by itself (the
    // configuration is fetched anew). Without one, or when that fresh start fails too, the player gets the error
    // dialog, whose button begins the start routine again.
    private void OnBundleIndexFailed(Exception e)
    {
        Log.Error("ABManager.Initialize error:{0}", e.Message);
        Log.Exception(e);
        string saved = ABServerInfo.save_file;
        bool hadSaved = false;
        try
        {
            if (File.Exists(saved))
            {
                hadSaved = true;
                File.Delete(saved);
            }
        }
        catch (Exception de)
        {
            Log.Exception(de);
        }
        if (hadSaved && !_restartedForIndex)
        {
            _restartedForIndex = true;
            StartRoutine(Start());
            return;
        }
        var info = ABServerInfo.current;
        dialog.Show(info.errorTitle, info.errorContent, info.errorBtn, () => { StartRoutine(Start()); });
        ShowCause(e.Message);
    }

    /// <summary>The launcher's configuration download; a failed series shows the error dialog whose button retries.</summary>
    private IEnumerator LoadOrDowningABServerInfo(Action onend)
    {
        return LoadOrDowningABServerInfo(onend, (url, retry) =>
        {
            var info = ABServerInfo.current;
            dialog.Show(info.errorTitle, info.errorContent, info.errorBtn, retry);
            ShowCause(LastConfigurationError);
        });
    }

    /// <summary>Why the last attempt at the server configuration failed; null before any failed.</summary>
    internal static string LastConfigurationError { get; private set; }

    /// <summary>
    /// Fetches the server configuration named by "LoginURL.txt" (local storage first, else the package) and saves it
    /// as <see cref="ABServerInfo.save_file"/>; <paramref name="onend"/> is called once it is saved or when no
    /// download is made ("NO"). A series of three failed attempts calls <paramref name="onDownErrorRepate"/> with the
    /// address and an action that starts a new series; so does an exception while an answer is taken.
    /// </summary>
    public static IEnumerator LoadOrDowningABServerInfo(Action onend, Action<string, Action> onDownErrorRepate)
    {
        string address = FindLoginURL();
        if (string.IsNullOrEmpty(address))
        {
            Log.Error("string.IsNullOrEmpty LoginURL is null!");
            onend?.Invoke();
            yield break;
        }
        if (address == "NO")
        {
            Log.Error("loginURL == NO");
            onend?.Invoke();
            yield break;
        }

        int attempts = 0;
        Action<byte[], string> onBytes = null;
        Action retry = () =>
        {
            attempts = 0;
            ShowConnecting(1);
            DownFile(address, onBytes);
        };
        onBytes = (bytes, error) =>
        {
            try
            {
                attempts++;
                if (bytes != null && !ABServerInfo.IsConfiguration(bytes))
                {
                    // An error page or garbage is a failed attempt: saved, it would break every later start.
                    error = string.Format("{0} answered {1} bytes that are no server configuration", address, bytes.Length);
                    Log.Error("{0}", error);
                    bytes = null;
                }
                if (bytes != null)
                {
                    SaveConfiguration(bytes);
                    LastConfigurationError = null;
                    // The attempt counter would stay under every later dialog.
                    instance?.UpdateSliderAndText("", -1, 0);
                    onend?.Invoke();
                    return;
                }
                LastConfigurationError = error;
                if (attempts < 3)
                {
                    ShowConnecting(attempts + 1);
                    DownFile(address, onBytes);
                    return;
                }
            }
            catch (Exception e)
            {
                // Taken like a failed series: the dialog, whose button tries again from the start.
                Log.Exception(e);
                LastConfigurationError = e.Message;
            }
            instance?.UpdateSliderAndText("", -1, 0);
            onDownErrorRepate?.Invoke(address, retry);
        };
        ShowConnecting(1);
        DownFile(address, onBytes);
    }

    private static string FindLoginURL()
    {
        byte[] bytes = null;
        string local = ResourcesPath.LocalBasePath + loginURL_FileName;
        try
        {
            if (File.Exists(local)) bytes = File.ReadAllBytes(local);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            bytes = null;
        }
        if (bytes == null)
        {
            try
            {
                bytes = StreamingAssetLoad.GetFileBytes(loginURL_FileName);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                bytes = null;
            }
            if (bytes == null)
            {
                Log.Error("Find LoginURL.txt error!");
                return DefaultLoginURL;
            }
        }
        string address = ReadText(bytes);
        if (string.IsNullOrEmpty(address))
        {
            Log.Error("LoginURL is null!");
            return DefaultLoginURL;
        }
        return address;
    }

    // Written to a temporary file that then replaces the saved copy: a save cut off midway leaves the old copy.
    private static void SaveConfiguration(byte[] bytes)
    {
        string file = ABServerInfo.save_file;
        string temp = file + ".tmp";
        try
        {
            Directory.CreateDirectory(file.Substring(0, file.LastIndexOf('/')));
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(true);
            }
            File.Move(temp, file, true);
        }
        catch (Exception e)
        {
            // The start goes on with the copy that is there (the package's when none).
            Log.Error("save {0} error!", file);
            Log.Exception(e);
            try { File.Delete(temp); } catch (Exception) { }
        }
    }

    /// <summary>
    /// Seconds without an answer after which the download of a small file (the server configuration, a version
    /// file) is a failed attempt; patches and complete data keep the downloader's own, longer limit.
    /// </summary>
    public static float SmallFileTimeout = 10f;

    /// <summary>
    /// The largest small file taken into memory (the server configuration, a version file, a file list): 16 MiB.
    /// A server that announces more, or sends more, fails the attempt at its first bytes past the limit.
    /// </summary>
    public const long SmallFileLimit = 16L * 1024 * 1024;

    /// <summary>
    /// A download of a small file into memory, given up after <see cref="SmallFileTimeout"/> without an answer and
    /// refused past <see cref="SmallFileLimit"/> bytes.
    /// </summary>
    internal static IHttpDown DownSmallFile(string url, int timeout)
    {
        var http = HttpFactory.Down(url, timeout, false);
        if (http is HttpClientDown client) client.requestTimeout = SmallFileTimeout;
        if (http is WebRequestBase request) request.maxBytes = SmallFileLimit;
        return http;
    }

    // The status line while the configuration is fetched: the configuration's text and the attempt.
    private static void ShowConnecting(int attempt)
        => instance?.UpdateSliderAndText(GetLang(ABServerInfo.current.updataContent) + " (" + attempt + "/3)", -1, 0);

    /// <summary>
    /// Downloads into memory with a 5-second time-out; <paramref name="onend"/> gets the bytes, or null and the error.
    /// A download that cannot even begin (an address that is no address) is a failed attempt in the next frame.
    /// </summary>
    private static void DownFile(string url, Action<byte[], string> onend)
    {
        IHttpDown http = null;
        string failure = null;
        try
        {
            http = DownSmallFile(url, 5);
        }
        catch (Exception e)
        {
            failure = string.Format("url:{0} error:{1}", url, e.Message);
            Log.Error("{0}", failure);
        }
        TimerMgrObj.Instance.AddLateUpdate(() =>
        {
            if (http == null)
            {
                onend(null, failure);
                return false;
            }
            if (!http.isDone) return true;
            var bytes = http.error == null ? http.bytes : null;
            string error = http.error;
            http.OnDispose();
            onend(bytes, error);
            return false;
        });
    }

    private static readonly char[] s_trim = { ' ', '\t', '\n', '\r' };

    /// <summary>The first line of a "LoginURL.txt" that is neither empty nor starts with "//"; null without one.</summary>
    internal static string ReadText(byte[] bytes)
    {
        string text = bytes.Length > 2 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF
            ? Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3)
            : Encoding.UTF8.GetString(bytes);
        foreach (var piece in text.Trim(s_trim).Split('\n', '\r'))
        {
            string line = piece.Trim(s_trim);
            if (line.Length != 0 && !line.StartsWith("//", StringComparison.Ordinal)) return line;
        }
        return null;
    }
}
