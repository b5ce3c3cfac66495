/*
 * Keeps a text's font and size together in one state entry and writes both back in the same Set,
 * without blending.
 */
using Engine;

namespace Kp.UI.State;

/// <summary>Sets a text's font (<see cref="ElementStateData.obj"/>) and font size (<see cref="ElementStateData.intValue"/>).</summary>
public class UTextFontEA : TTTEA<Text>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var text = TargetOf(element);
        if (text == null) return;
        sd.obj = text.Font;
        sd.intValue = text.FontSize;
    }

    public override void Set(StateRoot self, Element element, int index)
    {
        if (!TryGet(element, index, out var text, out var sd)) return;
        // An obj that is no font gives a null font; the size is written all the same.
        text.Font = sd.obj as Font;
        text.FontSize = sd.intValue;
    }
}
