/*
 * Stores a renderer's current sprite in a state entry and puts the entry's sprite back when the
 * state is set.
 */
using Engine;

namespace Kp.UI.State;

/// <summary>Swaps a 2D sprite renderer's sprite (<see cref="ElementStateData.obj"/>).</summary>
public class SpriteRendererEA : TTTEA<SpriteRenderer>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var renderer = TargetOf(element);
        if (renderer != null) sd.obj = renderer.Sprite;
    }

    public override void Set(StateRoot self, Element element, int index)
    {
        // An obj that is null or of another type becomes null here and clears the sprite.
        if (TryGet(element, index, out var renderer, out var sd))
            renderer.Sprite = sd.obj as Sprite;
    }
}
