namespace Engine;

/// <summary>
/// A renderer that keeps each mesh batch in lists of its own and lends them to the draw pass to fill (the draw pass
/// uses it when its renderer offers it): a big batch then reaches the back end without a copy of its vertices, and
/// is built in the storage that batch used before.
/// </summary>
public interface IMeshListRenderer
{
    /// <summary>
    /// Trades <paramref name="vertices"/> and <paramref name="indices"/> (empty) for the emptied lists that the next
    /// batch will be kept in.
    /// </summary>
    void LendMeshLists(ref List<UIVertex> vertices, ref List<int> indices);

    /// <summary>
    /// As <see cref="IRenderer.DrawMesh"/> from lists the caller gives up, with the bounds of their positions; the
    /// renderer hands back lists of its own through the same references, for the caller to clear.
    /// </summary>
    void DrawMesh(ref List<UIVertex> vertices, ref List<int> indices, in MeshDrawState state, Rect bounds);
}
