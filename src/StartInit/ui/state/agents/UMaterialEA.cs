using Engine;

namespace Kp.UI.State;

/// <summary>Sets a graphic's material (<see cref="ElementStateData.obj"/>); none gives it the default material.</summary>
public class UMaterialEA : TTTEA<Graphic>
{
    /// <summary>The graphic's own material, or none when it draws with the default UI material.</summary>
    public static Material GetGraphicMaterial(Graphic graphic)
    {
        var material = graphic.Material;
        return ReferenceEquals(material, Graphic.DefaultGraphicMaterial) ? null : material;
    }

    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var graphic = TargetOf(element);
        if (graphic != null) sd.obj = GetGraphicMaterial(graphic);
    }

    public override void Set(StateRoot self, Element element, int index)
    {
        if (TryGet(element, index, out var graphic, out var sd))
            graphic.Material = sd.obj as Material;
    }
}
