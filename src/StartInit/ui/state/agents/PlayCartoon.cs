namespace Kp.UI.State;

/// <summary>Sets the frame animation an <see cref="AnimSprites"/> plays (<see cref="ElementStateData.obj"/>).</summary>
public class PlayCartoon : TTTEA<AnimSprites>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
        => sd.obj = TargetOf(element)?.GetCurrent();

    public override void Set(StateRoot self, Element element, int index)
    {
        if (TryGet(element, index, out var anim, out var sd))
            anim.SetCurrent(sd.obj as Cartoon);
    }
}
