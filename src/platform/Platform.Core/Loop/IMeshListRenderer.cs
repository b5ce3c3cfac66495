namespace Engine;

/// <summary>
/// A renderer that keeps a mesh batch's lists instead of copying them (the draw pass uses it when its renderer
/// offers it): a big batch then crosses to the back end without a copy of its vertices.
/// </summary>
public interface IMeshListRenderer
{
    /// <summary>
    /// As <see cref="IRenderer.DrawMesh"/>; the renderer may keep the lists and hand back lists of its own through
    /// the same references, which the caller clears and fills with the next batch.
    /// </summary>
    void DrawMesh(ref List<UIVertex> vertices, ref List<int> indices, in MeshDrawState state);
}
