using Engine;
using GameBase;
using Kp.UI.State;

namespace GameLogic;

/// <summary>
/// The main screen's header, adapted to a display cut-out: a panel that fills the screen carries
/// <see cref="iPhoneX"/>, which insets it from both sides on a device with a cut-out (the player's --notch on the
/// desktop), so the title and what sits beside it move off the cut-out; a line below the title, a notch state root
/// (<see cref="iPhoneXSR"/>), says which layout is shown.
/// </summary>
public static class NotchDemo
{
    /// <summary>How far the header keeps from each side edge on a device with a cut-out.</summary>
    public const float Inset = 60f;

    public const string Plain = "刘海屏: 无";
    public const string Adapted = "刘海屏: 已避让";

    public static readonly Rect NoteRect = new(40f, 604f, 300f, 30f);

    /// <summary>Builds the header panel under <paramref name="root"/>; the title and the edition's elements go into it.</summary>
    public static Transform Build(Transform root, Font font)
    {
        var panel = UiFactory.Fill(root, "SafeArea");
        var notch = panel.AddComponent<iPhoneX>();
        // Without a cut-out the component has removed itself and the panel fills the screen.
        if (notch)
        {
            notch.size = new iPhoneX.SideSize { left = Inset, right = Inset };
            notch.Refresh();
        }

        var note = UiFactory.Text(panel.Transform, "NotchNote", NoteRect, font, 20, Plain);
        note.Color = new Color(0.75f, 0.85f, 1f, 1f);
        var states = note.SceneObject.AddComponent<iPhoneXSR>();
        states.States = new[] { new StateConfig { Name = "plain" }, new StateConfig { Name = "notch" } };
        states.elements = new List<Element>
        {
            new() { type = Kp.UI.State.Type.UText, target = note, stateData = new[] { new ElementStateData { strValue = Plain }, new ElementStateData { strValue = Adapted } } },
        };
        return panel.Transform;
    }
}
