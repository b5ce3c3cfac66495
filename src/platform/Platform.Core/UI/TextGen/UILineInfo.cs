namespace Engine;

/// <summary>A line of generated text: its first character, height, top (y up) and the gap below it.</summary>
public struct UILineInfo
{
    public int startCharIdx;
    public int height;
    public float topY;
    public float leading;
}
