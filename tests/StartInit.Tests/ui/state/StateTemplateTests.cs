/*
 * Runs a StateRoot that is written as template text instead of being built in code. The text is
 * parsed to a template, instantiated and stepped once so that the root applies its starting state;
 * then a switch is checked on a visibility, a position and a colour element. A second instance
 * shows that the copies share no state.
 */
using Engine;
using Engine.Bundles;
using Kp.UI.State;

namespace StartInit.Tests.UI.State;

public class StateTemplateTests
{
    // The launcher dialog's shape: state 0 shows one button, state 1 two, moved apart.
    const string Dialog = """
        object Dialog
          component Kp.UI.State.StateRoot
            States
              item
                Name one
              item
                Name two
            elements
              item
                type_key Go
                target $Buttons/Cancel
                stateData
                  item
                    isEnable false
                  item
                    isEnable true
              item
                type_key AnchoredPos
                target $Buttons/Ok:Engine.RectTransform
                stateData
                  item
                    vector3 0 -80 0
                  item
                    vector3 120 -80 0
              item
                type_key UColor
                target $Buttons/Ok:Image
                stateData
                  item
                    color32 255 255 255 255
                  item
                    color32 0 128 255
          object Buttons
            object Ok
              component Engine.RectTransform
              component Engine.Image
              component Engine.Button
            object Cancel
              component Engine.Button
        """;

    [Fact]
    public void ADialogWrittenAsTemplateTextSwitchesBetweenItsTwoLooks()
    {
        using var w = new StateWorld();
        // The text holds a single top-level object, so it is entry 0. Its "$" paths name objects
        // declared further down, so they can be resolved only once the whole tree is known.
        var template = TemplateText.Parse(Dialog)[0];

        var dialog = template.Instantiate();
        var root = dialog.GetComponent<StateRoot>();
        var cancel = dialog.Transform.Find("Buttons/Cancel").SceneObject;
        var ok = (RectTransform)dialog.Transform.Find("Buttons/Ok");
        w.Step();

        Assert.Equal("one", root.CurrentStateName);
        Assert.False(cancel.ActiveSelf);
        Assert.Equal(new Vector2(0, -80), ok.AnchoredPosition);

        // Subscribed after the first step, so the starting state's own announcement is not
        // counted.
        int changes = 0;
        root.onStateChange.AddListener(() => ++changes);
        root.CurrentState = 1;
        Assert.True(cancel.ActiveSelf);
        Assert.Equal(new Vector2(120, -80), ok.AnchoredPosition);
        // The text gives three components for this colour; the missing alpha becomes 255.
        Assert.Equal(new Color32(0, 128, 255, 255), (Color32)ok.GetComponent<Image>().Color);
        Assert.Equal(1, changes);

        // The template itself is untouched and a second copy is independent.
        var other = template.Instantiate().GetComponent<StateRoot>();
        w.Step();
        Assert.Equal(0, other.CurrentState);
        Assert.True(cancel.ActiveSelf);
    }
}
