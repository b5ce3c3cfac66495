using Engine;

namespace Kp.UI.State;

/// <summary>Swaps an image's sprite (<see cref="ElementStateData.obj"/>); <see cref="ElementStateData.isEnable"/> sizes it to the sprite.</summary>
public class UImageEA : TTTEA<Image>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var image = TargetOf(element);
        if (image != null) sd.obj = image.Sprite;
    }

    public override void Set(StateRoot self, Element element, int index)
    {
        if (!TryGet(element, index, out var image, out var sd)) return;
        image.Sprite = sd.obj as Sprite;
        if (sd.isEnable)
            image.SetNativeSize();
    }
}
