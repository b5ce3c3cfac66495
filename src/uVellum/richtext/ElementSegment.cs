namespace QON;

/// <summary>Cuts a text run into pieces that stay together on a line.</summary>
public interface ElementSegment
{
    /// <summary>Appends the elements of <paramref name="text"/>; <paramref name="getWidth"/> gives a character's advance.</summary>
    void Segment(string text, List<NodeBase.Element> widths, Func<char, float> getWidth);
}
