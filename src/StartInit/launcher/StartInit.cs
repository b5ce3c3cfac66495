using System.Globalization;
using Engine;
using Kp;
using XTools;

namespace Tarn;

/// <summary>
/// The launcher: the component on the launch scene's one object, where the whole system starts. At creation it
/// brings up logging, the frame lists and the task thread, shows the launch screen from the package's
/// "login.prefab" and loads the settings; its start routine then fetches the server configuration, runs the update
/// flow, starts the tips and the module loading, opens the bundle index, sprites, fonts, shaders and the main scene,
/// and waits until the game logic sets <see cref="isInited"/>; then it destroys its own object. Until then it pumps the
/// two frame lists of <see cref="TimerMgrObj"/> once per frame.
/// </summary>
/// <remarks>
/// The launch screen's UI is found by object name inside the instantiated "Login" template when the fields are not
/// set beforehand: "text" (Text, status line), "slider" (<see cref="Slider"/>, progress bar), "enterText" (Text,
/// entry caption) and "dialog" (the dialog's root, see <see cref="Dialog"/>). The template's bundle may also hold the
/// shader <see cref="SkeletonShaderName"/>.
/// </remarks>
public partial class StartInit : Behaviour
{
    public const string loginURL_FileName = "LoginURL.txt";

    /// <summary>The launch-screen bundle in the installed package.</summary>
    public const string LoginBundleFile = "login.prefab";

    /// <summary>The shader of the skeletal animations that the launch screen's bundle carries.</summary>
    public const string SkeletonShaderName = "Skeleton";

    /// <summary>The engine's file extension for scenes.</summary>
    public const string SceneExtension = ".scene";

    /// <summary>The main scene, loaded by the resource start.</summary>
    public const string MainScene = "Assets/Arts/Levels/main" + SceneExtension;

    /// <summary>The live launcher: set at creation, cleared at destruction.</summary>
    public static StartInit instance;

    /// <summary>Set by the game logic once it has started; the launcher only reads it.</summary>
    public static bool isInited;

    /// <summary>
    /// Answers every consent question of the launcher (a download over mobile data, the micro-client's missing files)
    /// with yes at once, without a dialog: for scripted and headless runs, which have nobody to click.
    /// </summary>
    public static bool autoConsent;

    /// <summary>A slot for the device bridge's class handle; nothing in the system uses it.</summary>
    public static object javaAPI;

    public SceneObject loginSkeleton;
    public AssetBundle assetBundle;
    public Dialog dialog = new Dialog();
    public Text text;
    public Slider slider;
    public Text enterText;

    /// <summary>The loading tip shown, a format text whose {0} is the percentage.</summary>
    public string content = "";

    /// <summary>The loading tips; null until first read.</summary>
    public List<string> Tips;

    /// <summary>Answers the text as it is; every dialog and progress text passes through here.</summary>
    public static string GetLang(string text) => text;

    protected override void OnCreated()
    {
        instance = this;
        Singleton<Logger>.CreateInstance();
        Log.Set(new Kp.CommonLog());

        CreateLoginScreen();

        var culture = LaunchCulture.Instance;
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;

        QON.Tools.s_get_sprite = _ => null;
        QON.Tools.s_get_cartoon = _ => null;
        QON.Tools.s_get_font = _ => null;

        Singleton<TimerMgrObj>.CreateInstance();
        SingletonComponent<MagicThread>.CreateInstance();

        GameSetting.Load();
        GameSetting.GetLang();

        BindLaunchScreen();
        if (enterText != null) enterText.Content = "正在进入游戏中";
        dialog.Init();
        UpdateSliderAndText("", -1, 0);
        ScreenInfo.Init();

        KeepAcrossLoads(SceneObject);
        App.TargetFrameRate = 60;
        App.SleepTimeout = App.NeverSleep;
    }

    protected override void OnFirstRun() => StartRoutine(Start());

    protected override void OnUpdate()
    {
        if (!isInited) TimerMgrObj.Instance?.Update();
    }

    protected override void OnLateUpdate()
    {
        if (!isInited) TimerMgrObj.Instance?.LateUpdate();
    }

    protected override void OnDestroyed()
    {
        var owned = new List<EngineObject>();
        var seen = new HashSet<EngineObject>();
        void Keep(EngineObject o)
        {
            if (o != null && seen.Add(o)) owned.Add(o);
        }
        foreach (var g in SceneObject.GetComponentsInChildren<Graphic>(true))
        {
            switch (g)
            {
                case Image image: Keep(image.Sprite); break;
                case RawImage raw: Keep(raw.Texture); break;
                case Text t: Keep(t.Font); break;
            }
        }
        foreach (var o in owned)
        {
            try
            {
                DestroyImmediate(o);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Shows a launcher text that carries markup: a rich text styles it; a plain text (an older login screen)
    /// shows it with the codes taken out.
    /// </summary>
    internal static void ShowMarkup(Text t, string value)
    {
        if (t == null) return;
        t.Content = t is QON.SymbolText ? value ?? "" : MarkupText.Strip(value ?? "");
    }

    /// <summary>Writes the status line; a progress of -1 or less hides the bar, else shows it at that value (0..1).</summary>
    private void UpdateSliderAndText(string text, float progress, float speed)
    {
        ShowMarkup(this.text, text);
        if (slider == null) return;
        if (progress <= -1)
        {
            slider.SceneObject.SetActive(false);
            return;
        }
        slider.SceneObject.SetActive(true);
        slider.Value = progress;
    }

    /// <summary>Logs "UpdateVersion Failure" and shows the one-button error dialog; its button calls <paramref name="onend"/>.</summary>
    protected void DoError(Action onend)
    {
        Log.Error("UpdateVersion Failure");
        var info = ABServerInfo.current;
        dialog.Show(info.errorTitle, info.errorContent, info.errorBtn, onend);
    }

    private void CreateLoginScreen()
    {
        var bytes = ReadLoginBundle();
        if (bytes == null)
        {
            // Nothing to show; the start-up goes on with the log and the frame lists only.
            Log.Error("{0} not find in the package!", LoginBundleFile);
            return;
        }
        EngineLog.Info("bytes bytes " + bytes.Length);
        assetBundle = AssetBundle.LoadFromMemory(bytes);
        if (assetBundle == null)
        {
            Log.Error("{0} is no bundle!", LoginBundleFile);
            return;
        }
        var template = assetBundle.LoadAsset("Login", typeof(Template)) as Template;
        if (assetBundle.Contains(SkeletonShaderName)) assetBundle.LoadAsset(SkeletonShaderName, typeof(Shader));
        if (template == null)
        {
            Log.Error("{0} has no Login!", LoginBundleFile);
            return;
        }
        loginSkeleton = Instantiate(template, Transform);
        if (loginSkeleton == null) return;
        var full = loginSkeleton.GetOrAddComponent<GameObjectFull>();
        full.parent = Transform as RectTransform;
    }

    private void BindLaunchScreen()
    {
        if (loginSkeleton == null) return;
        text ??= Find<Text>(loginSkeleton, "text");
        slider ??= Find<Slider>(loginSkeleton, "slider");
        enterText ??= Find<Text>(loginSkeleton, "enterText");
        dialog ??= new Dialog();
        dialog.Bind(loginSkeleton);
    }

    /// <summary>The component of the first object so named under <paramref name="root"/>, inactive ones included.</summary>
    internal static T Find<T>(SceneObject root, string name) where T : Component
    {
        foreach (var c in root.GetComponentsInChildren<T>(true))
            if (c.SceneObject.Name == name) return c;
        return null;
    }
}
