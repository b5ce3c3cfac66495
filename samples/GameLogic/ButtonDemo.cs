/*
 * Builds a demo panel once and leaves its behaviour to listeners and components. Build creates
 * each widget through UiFactory at a fixed rectangle, and the click listeners capture the widgets
 * they drive, so no fields hold run-time state. The returned button drives three effects: the
 * state root is bound to it directly, while the bar tween and the coin flight start in one
 * listener added last, when the bar and coin exist.
 */
using Engine;
using GameBase;
using Kp.UI;
using Kp.UI.State;
using Tarn;
using UI;
using EngineImage = Engine.Image;

namespace GameLogic;

/// <summary>
/// The main screen's button panel: a button with pressed feedback that, on a click, switches a state root (an
/// indicator from "off" to "on"), fills a bar with a tween and flies a coin to the corner; beside it a greyed
/// button with a button that switches its grey off and on, a button that opens the on-screen console, an outlined
/// text and a gradient text.
/// </summary>
public static class ButtonDemo
{
    public static readonly Rect ButtonRect = new(600f, 500f, 220f, 60f);
    public static readonly Rect GreyRect = new(600f, 420f, 220f, 60f);
    public static readonly Rect OutlineRect = new(560f, 340f, 320f, 56f);
    public static readonly Rect GradientRect = new(560f, 270f, 320f, 56f);
    public static readonly Rect IndicatorRect = new(600f, 190f, 100f, 50f);
    public static readonly Rect BarRect = new(720f, 190f, 120f, 50f);
    public static readonly Vector3 CoinStart = new(690f, 510f, 0f);
    public static readonly Vector3 CoinEnd = new(1180f, 640f, 0f);

    /// <summary>
    /// The two small buttons share the 220 pixel width of the large ones: 105 + 10 gap + 105.
    /// </summary>
    public static readonly Rect GreyToggleRect = new(600f, 110f, 105f, 50f);
    public static readonly Rect ConsoleRect = new(715f, 110f, 105f, 50f);

    private static readonly Color Orange = new(1f, 0.55f, 0.1f, 1f);
    private static readonly Color Blue = new(0.2f, 0.35f, 0.75f, 1f);

    /// <summary>Builds the panel under <paramref name="root"/> and answers the button.</summary>
    public static Button Build(Transform root, Font font)
    {
        var press = UiFactory.Button(root, "PressMe", ButtonRect, Orange, font, 30, "点我");

        var grey = UiFactory.Image(root, "Locked", GreyRect, Orange);
        // The locked button is made from a plain image instead of UiFactory.Button, so it has no
        // press scaling and needs its own label.
        grey.SceneObject.AddComponent<Button>().Interactable = false;
        Label(grey.Transform, font, "锁定");
        var greyed = grey.SceneObject.AddComponent<GreyObject>();
        // The listener flips only the grey component's Enabled; it leaves Interactable as set
        // above.
        UiFactory.Button(root, "GreyToggle", GreyToggleRect, Blue, font, 24, "置灰")
            .OnClick.AddListener(() => greyed.Enabled = !greyed.Enabled);
        UiFactory.Button(root, "ConsoleButton", ConsoleRect, Blue, font, 24, "控制台").OnClick.AddListener(ConsoleDemo.Toggle);

        var outlined = UiFactory.Text(root, "Outlined", OutlineRect, font, 30, "描边文字 Outline", TextAnchor.MiddleCenter);
        var outline = outlined.SceneObject.AddComponent<OutlineEx>();
        outline.outlineColor = new Color(0.9f, 0.1f, 0.1f, 1f);
        outline.outlineWidth = 2;

        var graded = UiFactory.Text(root, "Graded", GradientRect, font, 30, "渐变文字 Gradient", TextAnchor.MiddleCenter);
        var gradient = graded.SceneObject.AddComponent<Engine.Gradient>();
        gradient.gradientTop = new Color32(255, 240, 60, 255);
        gradient.gradientBottom = new Color32(255, 40, 40, 255);
        // Comes after both colours are assigned, so that the refresh works with the new values.
        gradient.Refresh();

        var indicator = UiFactory.Rect(root, "Indicator", IndicatorRect);
        // Both images cover the whole indicator, placed relative to it and not to the root, so the
        // states must enable just one of them at a time.
        var off = UiFactory.Image(indicator.Transform, "Off", new Rect(0f, 0f, IndicatorRect.width, IndicatorRect.height), new Color(0.2f, 0.2f, 0.5f, 1f));
        var on = UiFactory.Image(indicator.Transform, "On", new Rect(0f, 0f, IndicatorRect.width, IndicatorRect.height), new Color(0.1f, 0.9f, 0.3f, 1f));
        var states = indicator.AddComponent<StateRoot>();
        states.States = new[] { new StateConfig { Name = "off" }, new StateConfig { Name = "on" } };
        // Each stateData array runs parallel to States: entry 0 belongs to "off" and entry 1 to
        // "on". The two elements hold opposite flags, so a new state needs an entry in both
        // arrays.
        states.elements = new List<Element>
        {
            new() { type = Kp.UI.State.Type.Go, target = off.SceneObject, stateData = new[] { new ElementStateData { isEnable = true }, new ElementStateData { isEnable = false } } },
            new() { type = Kp.UI.State.Type.Go, target = on.SceneObject, stateData = new[] { new ElementStateData { isEnable = false }, new ElementStateData { isEnable = true } } },
        };
        // The state root does the switching on a click of this button; the click listener below
        // therefore doesn't touch the states.
        states.isClickSwitchState = true;
        states.uCurrentButton = press;

        var bar = UiFactory.Image(root, "Bar", BarRect, new Color(0.2f, 0.7f, 1f, 1f));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // Starting empty makes the first click fill the bar, since the listener picks its
        // direction from the current amount.
        bar.FillAmount = 0f;

        // The coin flies in the local space of a point at the screen's bottom-left corner.
        var sky = UiFactory.Rect(root, "Sky", new Rect(0f, 0f, 0f, 0f));
        var coin = UiFactory.Image(sky.Transform, "Coin", new Rect(0f, 0f, 40f, 40f), new Color(1f, 0.85f, 0.2f, 1f));
        var coinRect = (RectTransform)coin.Transform;
        // With a central pivot, the positions given to the flight refer to the coin's middle and
        // not its lower left corner.
        coinRect.Pivot = new Vector2(0.5f, 0.5f);
        // Hidden until the first click, when the listener activates it before starting the flight.
        coin.SceneObject.SetActive(false);
        // One flight object serves every click, captured by the listener.
        var flight = new BezierMath();

        press.OnClick.AddListener(() =>
        {
            // The target is the end farther from the current fill: 0 goes to 1 and 1 goes to 0. A
            // click in mid-tween follows the same test, so at 0.3 the bar heads for 1 and at 0.7
            // for 0.
            TweenFill.Begin(bar.SceneObject, 0.5f, bar.FillAmount < 0.5f ? 1f : 0f);
            coin.SceneObject.SetActive(true);
            flight.Play(coinRect, 0.6f, CoinStart, CoinEnd, FlyType.Up, null);
        });
        return press;
    }

    private static void Label(Transform parent, Font font, string text)
    {
        // Only the size of ButtonRect is used, at the parent's own corner; it fits the locked
        // button because GreyRect is also 220 by 60.
        var label = UiFactory.Text(parent, "Label", new Rect(0f, 0f, ButtonRect.width, ButtonRect.height), font, 30, text, TextAnchor.MiddleCenter);
        // Keeps the label from taking the pointer input meant for the graphic beneath it.
        label.RaycastTarget = false;
    }
}
