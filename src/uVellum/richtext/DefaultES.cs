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
        using PD<StringBuilder> pd = Pool.GetSB();
        StringBuilder buffer = pd.value;
        CharType previous = CharType.Null;
        foreach (char c in text)
        {
            CharType type = GetCharType(c);
            switch (type)
            {
                case CharType.English:
                case CharType.Chinese:
                    if (previous == CharType.Chinese && buffer.Length > 0)
                        widths.Add(Create(buffer, getWidth));
                    buffer.Append(c);
                    break;
                default:
                    buffer.Append(c);
                    widths.Add(Create(buffer, getWidth));
                    break;
            }
            previous = type;
        }
        if (buffer.Length > 0)
            widths.Add(Create(buffer, getWidth));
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
