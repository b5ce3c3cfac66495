using System.Text;

namespace QON;

/// <summary>
/// Keeps Latin words together, gives each Chinese character its own element and attaches punctuation to the
/// element before it.
/// </summary>
public class DefaultES : ElementSegment
{
    public enum CharType
    {
        Null = 0,
        English = 1,
        Chinese = 2,
        Punctuation = 3,
    }

    public static CharType GetCharType(char c)
    {
        switch (c)
        {
            case ' ':
            case '"':
            case ',':
            case '.':
            case ':':
            case ';':
            case '?':
            case '\u201C':
            case '\u201D':
            case '\u3002':
            case '\uFF0C':
            case '\uFF1B':
                return CharType.Punctuation;
        }
        return c > '\u0080' ? CharType.Chinese : CharType.English;
    }

    public void Segment(string text, List<NodeBase.Element> widths, Func<char, float> getWidth)
    {
        if (string.IsNullOrEmpty(text))
            return;
        // The gathered characters are always text[start .. i): they are read where they stand, not copied.
        int start = 0;
        CharType previous = CharType.Null;
        for (int i = 0; i < text.Length; i++)
        {
            CharType type = GetCharType(text[i]);
            switch (type)
            {
                case CharType.English:
                case CharType.Chinese:
                    if (previous == CharType.Chinese && i > start)
                    {
                        widths.Add(Create(text, start, i - start, getWidth));
                        start = i;
                    }
                    break;
                default:
                    widths.Add(Create(text, start, i + 1 - start, getWidth));
                    start = i + 1;
                    break;
            }
            previous = type;
        }
        if (text.Length > start)
            widths.Add(Create(text, start, text.Length - start, getWidth));
    }

    private static NodeBase.Element Create(string text, int start, int count, Func<char, float> getWidth)
    {
        if (count == 1)
            return new NodeBase.Element(getWidth(text[start]));
        List<float> list = ListPool<float>.Get();
        for (int i = start; i < start + count; i++)
            list.Add(getWidth(text[i]));
        return NodeBase.Element.FromPooled(list);
    }

    /// <summary>
    /// Makes the gathered characters into one element and empties the buffer. A list of several widths comes from
    /// the list pool; the text node holding the element gives it back when it drops its elements.
    /// </summary>
    public static NodeBase.Element Create(StringBuilder buffer, Func<char, float> getWidth)
    {
        NodeBase.Element e;
        if (buffer.Length == 1)
        {
            e = new NodeBase.Element(getWidth(buffer[0]));
        }
        else
        {
            List<float> list = ListPool<float>.Get();
            for (int i = 0; i < buffer.Length; i++)
                list.Add(getWidth(buffer[i]));
            e = NodeBase.Element.FromPooled(list);
        }
        buffer.Clear();
        return e;
    }
}
