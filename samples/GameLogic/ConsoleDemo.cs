using Engine;
using XTools;

namespace GameLogic;

/// <summary>
/// F1 turns the on-screen console on and off; while it exists, the frame rate is logged to it once a second,
/// as a line and as the keyed value "FPS".
/// </summary>
public sealed class ConsoleDemo : Behaviour
{
    public const KeyCode ToggleKey = KeyCode.F1;

    private float _sinceLog;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(ToggleKey)) Toggle();
        if (!ConsoleSelf.isCreate) return;
        _sinceLog += Time.UnscaledDeltaTime;
        if (_sinceLog < 1f) return;
        _sinceLog = 0f;
        ConsoleSelf.AddText("帧率 frame rate: {0}", TimerMgrObj.Fps);
        ConsoleSelf.AddKeyText("FPS", "{0}", TimerMgrObj.Fps);
    }

    /// <summary>Makes the console the first time (in the game's font), then shows or hides it.</summary>
    public static void Toggle()
    {
        if (!ConsoleSelf.isCreate)
        {
            if (Kp.FontLoad.Get(GameMain.FontName) is { } font) Gui.Font = font;
            ConsoleSelf.CreateInstance();
            ConsoleSelf.AddText("控制台已打开 console on");
            return;
        }
        ConsoleSelf.SetEnabled(!ConsoleSelf.GetEnabled());
    }
}
