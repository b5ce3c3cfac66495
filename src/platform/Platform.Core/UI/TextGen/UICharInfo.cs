namespace Engine;

/// <summary>
/// A character of generated text: where the caret stands before it (x on the line, y the line's top, in the
/// generator's pixels) and its advance. Writable, so a component that moves glyphs can move the carets too.
/// </summary>
public struct UICharInfo
{
    public Vector2 cursorPos;
    public float charWidth;
}
