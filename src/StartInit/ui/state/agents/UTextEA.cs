/*
 * Passes a text's content through Lang.To both when it is captured and when it is shown.
 */
using Engine;

namespace Kp.UI.State;

/// <summary>Sets a text to the translation of <see cref="ElementStateData.strValue"/>.</summary>
public class UTextEA : TTTEA<Text>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var text = TargetOf(element);
        if (text != null) sd.strValue = Lang.To(text.Content, true);
    }

    public override void Set(StateRoot self, Element element, int index)
    {
        // The lookup happens at each Set, so the text follows what Lang.To returns then.
        if (TryGet(element, index, out var text, out var sd))
            text.Content = Lang.To(sd.strValue, true);
    }
}
