using Engine;

namespace Kp.UI.State;

/// <summary>Plays the animator state named <see cref="ElementStateData.strValue"/>.</summary>
public class PlayAnim : TTTEA<Animator>
{
    // Nothing to read back: an animator's state is not a value an author keeps.
    public override void Init(StateRoot self, Element element, ElementStateData sd) => sd.strValue = string.Empty;

    public override void Set(StateRoot self, Element element, int index)
    {
        if (TryGet(element, index, out var animator, out var sd))
            animator.Play(sd.strValue);
    }
}
