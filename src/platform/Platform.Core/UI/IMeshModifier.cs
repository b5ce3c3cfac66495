namespace Engine;

/// <summary>
/// A component beside a graphic that rewrites the graphic's vertices after it built them and before they are
/// drawn. Called in component order on the graphic's object, on every vertex rebuild, whether the component is
/// enabled or not: an effect tests its own activity (<see cref="BaseMeshEffect.IsActive"/>).
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper verts);
}
