using Engine;
using GameBase;
using Kp;
using Tarn;
using XTools;
using EngineImage = Engine.Image;

namespace GameLogic;

/// <summary>
/// The sample game's entry object, restored from the main scene onto its host component (see GameMain.Host.cs). It takes
/// over the frame lists from the launcher, reports the start-up done through <c>StartInit.isInited</c> and shows
/// the main screen: the title in a header that keeps off a display cut-out, the version text, a sprite from the
/// atlas, a frame animation, a skeleton that waves, a path found on a small grid and the UI framework's pieces
/// (buttons, tabs, rich text).
/// </summary>
public sealed partial class GameMain
{
    public const string FontName = "WenQuanYiMicroHei";
    public const string SpritePath = "Assets/Arts/UIData/Images/UIResources/main/hero.png";
    public const string AnimationName = "smile";
    public const string SkeletonName = "skeletons/hero";
    public const string Title = Edition.Title;

    private IAsset _sprite;
    private EngineImage _spriteImage;
    private EngineImage _animationImage;
    private QON.Cartoon _animation;
    private int _frame;
    private float _frameTime;

    /// <summary>The live entry object; null before creation and after destruction.</summary>
    public static GameMain Current { get; private set; }

    /// <summary>The main screen's root, once shown.</summary>
    public SceneObject Screen { get; private set; }

    /// <summary>The text that shows the versions.</summary>
    public Text VersionText { get; private set; }

    /// <summary>The graphic that plays the sample's skeleton.</summary>
    public SkeletonGraphic Skeleton { get; private set; }

    /// <summary>The talk with the demo game server (shows "offline" without one).</summary>
    public NetworkDemo Network { get; private set; }

    /// <summary>The cells of the path shown on the grid.</summary>
    public List<(int x, int y)> Path { get; private set; }

    private void OnCreated()
    {
        Current = this;
        Log.Debug("GameMain created, edition {0}, program {1}", Edition.Number, GameVersion.Text);
        ShowMainScreen();
        SceneObject.AddComponent<ConsoleDemo>();
        // From here on the launcher pumps nothing: this object does, every frame.
        StartInit.isInited = true;
    }

    private void OnUpdate()
    {
        TimerMgrObj.Instance?.Update();
        Animate();
    }

    private void OnLateUpdate() => TimerMgrObj.Instance?.LateUpdate();

    private void OnDestroyed()
    {
        _sprite?.SubRef();
        _sprite = null;
        Network?.Stop();
        if (Current == this) Current = null;
    }

    private void ShowMainScreen()
    {
        var font = FontLoad.Get(FontName) ?? Font.Default;
        Screen = UiFactory.Canvas("MainScreen", 10);
        var root = Screen.Transform;
        var header = NotchDemo.Build(root, font);
        UiFactory.Text(header, "Title", new Rect(40f, 640f, 600f, 56f), font, 40, Edition.ShownTitle(title));
        Edition.AddElements(header, font);
        VersionText = UiFactory.Text(root, "Version", new Rect(40f, 20f, 700f, 32f), font, 22, GameVersion.Text);

        _spriteImage = UiFactory.Image(root, "Hero", new Rect(880f, 330f, 256f, 256f), new Color(1f, 1f, 1f, 0f));
        _sprite = AssetManager.Load<Sprite>(SpritePath, OnSprite);

        _animationImage = UiFactory.Image(root, "Animation", new Rect(960f, 200f, 96f, 96f), new Color(1f, 1f, 1f, 0f));
        _animation = CartoonLoad.Get(AnimationName);

        // The skeleton's template is released with the graphic.
        Skeleton = UiFactory.Rect(root, "Skeleton", new Rect(1070f, 200f, 96f, 96f)).AddComponent<SkeletonGraphic>();
        AutoSkeletonRenderer.Set(Skeleton, SkeletonName);

        Path = PathDemo.Draw(root, 40f, 120f, 40f);
        Network = NetworkDemo.Start(root, font);
        UiFactory.Text(root, "PathInfo", new Rect(40f, 450f, 600f, 32f), font, 22, "寻路: " + (Path.Count - 1) + " 步");
        ButtonDemo.Build(root, font);
        TabDemo.Build(root, font);
        RichTextPanel.Build(root, font);
    }

    private void OnSprite(IAsset request)
    {
        if (!_spriteImage || request?.asset is not Sprite sprite) return;
        _spriteImage.Sprite = sprite;
        _spriteImage.Color = Color.White;
    }

    private void Animate()
    {
        var frames = _animation?.frames;
        if (frames == null || frames.Length == 0 || !_animationImage) return;
        _frameTime += Time.DeltaTime;
        var current = frames[_frame];
        if (current != null && _frameTime < current.delay && _animationImage.Sprite != null) return;
        _frameTime = 0f;
        _frame = (_frame + 1) % frames.Length;
        var sprite = frames[_frame]?.sprite?.Get();
        if (sprite == null) return;
        _animationImage.Sprite = sprite;
        _animationImage.Color = Color.White;
    }
}
