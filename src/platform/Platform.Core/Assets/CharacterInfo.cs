namespace Engine;

/// <summary>
/// Placement of one character at a pixel size: the pen advance and the ink box relative to the pen on the
/// baseline, y up (MinY is negative for descenders). Once the character is in its font's atlas
/// (<see cref="Font.RequestCharactersInTexture"/>), the box is the glyph image's and the four corner UVs point
/// into <see cref="Font.MainTexture"/> (0..1, y up); before that they are zero.
/// </summary>
public struct CharacterInfo
{
    public int CodePoint;
    public int Size;
    public FontStyle Style;
    public float Advance;
    public float MinX;
    public float MaxX;
    public float MinY;
    public float MaxY;
    public Vector2 UvBottomLeft;
    public Vector2 UvBottomRight;
    public Vector2 UvTopLeft;
    public Vector2 UvTopRight;

    public readonly float GlyphWidth => MaxX - MinX;

    public readonly float GlyphHeight => MaxY - MinY;
}
