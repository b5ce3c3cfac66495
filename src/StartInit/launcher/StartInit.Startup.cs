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
        StartRoutine(LoadOrDowningABServerInfo(() => configured = true));
        while (!configured) yield return null;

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

        yield return UpdateFlow();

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

    // A broken sprite or font index: logged, and the error dialog, whose button begins the start routine again.
    private void OnResourceSetupFailed(Exception e)
    {
        Log.Error("resource set-up error:{0}", e.Message);
        Log.Exception(e);
        var info = ABServerInfo.current;
        dialog.Show(info.errorTitle, info.errorContent, info.errorBtn, () => { StartRoutine(Start()); });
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
    }

    /// <summary>The launcher's configuration download; a failed series shows the error dialog whose button retries.</summary>
    private IEnumerator LoadOrDowningABServerInfo(Action onend)
    {
        return LoadOrDowningABServerInfo(onend, (url, retry) =>
        {
            var info = ABServerInfo.current;
            dialog.Show(info.errorTitle, info.errorContent, info.errorBtn, retry);
        });
    }

    /// <summary>
    /// Fetches the server configuration named by "LoginURL.txt" (local storage first, else the package) and saves it
    /// as <see cref="ABServerInfo.save_file"/>; <paramref name="onend"/> is called once it is saved or when no
    /// download is made ("NO"). A series of three failed attempts calls <paramref name="onDownErrorRepate"/> with the
    /// address and an action that starts a new series.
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
        Action<byte[]> onBytes = null;
        onBytes = bytes =>
        {
            attempts++;
            if (bytes != null && !ABServerInfo.IsConfiguration(bytes))
            {
                // An error page or garbage is a failed attempt: saved, it would break every later start.
                Log.Error("{0} answered {1} bytes that are no server configuration", address, bytes.Length);
                bytes = null;
            }
            if (bytes != null)
            {
                SaveConfiguration(bytes);
                onend?.Invoke();
                return;
            }
            if (attempts < 3)
            {
                ShowConnecting(attempts + 1);
                DownFile(address, onBytes);
                return;
            }
            instance?.UpdateSliderAndText("", -1, 0);
            onDownErrorRepate?.Invoke(address, () =>
            {
                attempts = 0;
                ShowConnecting(1);
                DownFile(address, onBytes);
            });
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

    /// <summary>A download of a small file into memory, given up after <see cref="SmallFileTimeout"/> without an answer.</summary>
    internal static IHttpDown DownSmallFile(string url, int timeout)
    {
        var http = HttpFactory.Down(url, timeout, false);
        if (http is HttpClientDown client) client.requestTimeout = SmallFileTimeout;
        return http;
    }

    // The status line while the configuration is fetched: the configuration's text and the attempt.
    private static void ShowConnecting(int attempt)
        => instance?.UpdateSliderAndText(GetLang(ABServerInfo.current.updataContent) + " (" + attempt + "/3)", -1, 0);

    /// <summary>Downloads into memory with a 5-second time-out; <paramref name="onend"/> gets the bytes, or null on an error.</summary>
    private static void DownFile(string url, Action<byte[]> onend)
    {
        var http = DownSmallFile(url, 5);
        TimerMgrObj.Instance.AddLateUpdate(() =>
        {
            if (!http.isDone) return true;
            var bytes = http.error == null ? http.bytes : null;
            http.OnDispose();
            onend(bytes);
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
