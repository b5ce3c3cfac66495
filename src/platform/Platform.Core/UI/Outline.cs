namespace Engine;

/// <summary>
/// Outline mesh effect: draws four copies of the graphic's triangles behind it, shifted by ±<see cref="EffectDistance"/>
/// on both axes and tinted with <see cref="EffectColor"/> (its alpha times the vertex alpha when
/// <see cref="UseGraphicAlpha"/>).
/// </summary>
public class Outline : ShiftedCopyEffect
{
    private static readonly (float, float)[] s_signs = { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) };

    public override void ModifyMesh(VertexHelper vh) => AddCopies(vh, s_signs);
}
