/*
 * Captures both ends of a gradient in a state entry and writes them back together, then has the
 * graphic it affects redrawn.
 */
using Engine;

namespace Kp.UI.State;

/// <summary>Sets a gradient effect's two colours (<see cref="ElementStateData.topColor"/>, <see cref="ElementStateData.bottomColor"/>).</summary>
public class UGradientEA : TTTEA<Gradient>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var gradient = TargetOf(element);
        if (gradient == null) return;
        sd.topColor = gradient.gradientTop;
        sd.bottomColor = gradient.gradientBottom;
    }

    public override void Set(StateRoot self, Element element, int index)
    {
        if (!TryGet(element, index, out var gradient, out var sd)) return;
        gradient.gradientTop = sd.topColor;
        gradient.gradientBottom = sd.bottomColor;
        // Marked dirty only after both colours are in, so the rebuilt vertices use the new pair;
        // without a graphic the colours are still stored.
        var graphic = gradient.target;
        if (graphic) graphic.SetVerticesDirty();
    }
}

