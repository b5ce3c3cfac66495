namespace Engine;

/// <summary>
/// Placement of one character at a pixel size: the pen advance and the ink box relative to the pen on the
/// baseline, y up (MinY is negative for descenders).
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
}
