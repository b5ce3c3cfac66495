namespace Engine;

/// <summary>
/// Draws one frame for the engine. All rectangles are screen pixels in the engine's convention: y up,
/// (0, 0) at the bottom-left; a back end whose y grows downwards flips once (y' = height - y - h).
/// UV rectangles are 0..1 with (0, 0) at the bottom-left of the texture.
/// </summary>
public interface IRenderer
{
    /// <summary>Starts a frame of the given size, cleared to <paramref name="clear"/>.</summary>
    void BeginFrame(int width, int height, Color clear);

    /// <summary>A solid rectangle.</summary>
    void DrawRect(Rect rect, Color color);

    /// <summary>A region of a texture stretched over <paramref name="rect"/>, tinted by <paramref name="color"/>.</summary>
    void DrawTexture(Texture texture, Rect rect, Rect uv, Color color);

    /// <summary>
    /// One laid-out line of text (no line breaks): <paramref name="rect"/> is the line box (its top edge is the
    /// line's top, its height the line height), <paramref name="size"/> the font's pixel size.
    /// </summary>
    void DrawText(Font font, string text, Rect rect, float size, Color color);

    /// <summary>
    /// A batch of UI triangles: vertex positions in screen pixels (x, y; y up), colours and uv0 (0..1, y up) read
    /// by every back end, the other channels by custom shaders; three indices per triangle, no culling. Colour is
    /// vertex colour x texture x material colour, blended over what is drawn by alpha; the state says texture,
    /// material (its shader name picks the program), clip rectangle and stencil use. The spans are valid only
    /// during the call.
    /// </summary>
    void DrawMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, in MeshDrawState state);

    /// <summary>Limits drawing to a rectangle until the matching <see cref="PopClip"/>; clips nest by intersection.</summary>
    void PushClip(Rect rect);

    void PopClip();

    void EndFrame();

    /// <summary>The pixels of the frame just drawn, row 0 at the top; null when the back end cannot read them.</summary>
    Color32[]? ReadPixels(out int width, out int height);

    /// <summary>Frees what the renderer holds for a texture (called when the texture is destroyed).</summary>
    void ReleaseTexture(Texture texture);
}
