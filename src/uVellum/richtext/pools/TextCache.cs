using System.Text;

namespace QON;

/// <summary>
/// Strings of recently parsed texts, found again by their characters, so that parsing the same markup again
/// creates no new strings (node texts, tag attributes, names looked up while parsing). A bounded table of 1,024
/// entries in sets of four; texts longer than <see cref="MaxLength"/> are not kept. A miss only costs the new
/// string, so hostile texts can fill the table but not slow it. Safe on any thread: entries are immutable
/// strings, a racing writer can only cost a miss.
/// </summary>
internal static class TextCache
{
    /// <summary>Longest text kept (16-bit units).</summary>
    public const int MaxLength = 256;

    private const int Ways = 4;
    private const int SetCount = 256;

    private static readonly string[] s_entries = new string[SetCount * Ways];
    private static readonly byte[] s_next = new byte[SetCount];
    private static char[] s_scratch = new char[MaxLength];

    /// <summary>A string equal to <paramref name="chars"/>, the kept one when there is one.</summary>
    public static string Get(ReadOnlySpan<char> chars)
    {
        if (chars.Length == 0)
            return string.Empty;
        if (chars.Length > MaxLength)
            return new string(chars);
        int set = (string.GetHashCode(chars) & (SetCount - 1)) * Ways;
        for (int i = 0; i < Ways; i++)
        {
            string s = s_entries[set + i];
            if (s != null && chars.SequenceEqual(s))
                return s;
        }
        string made = new(chars);
        int way = s_next[set / Ways];
        s_next[set / Ways] = (byte)((way + 1) & (Ways - 1));
        s_entries[set + way] = made;
        return made;
    }

    /// <summary>The characters <paramref name="start"/> .. <paramref name="start"/> + <paramref name="length"/> of a text.</summary>
    public static string Get(string text, int start, int length) =>
        start == 0 && length == text.Length ? text : Get(text.AsSpan(start, length));

    /// <summary>The builder's current text.</summary>
    public static string Get(StringBuilder sb)
    {
        int n = sb.Length;
        if (n == 0)
            return string.Empty;
        if (n > MaxLength)
            return sb.ToString();
        // A builder in one piece (the usual case once it has grown) is looked up where it stands.
        foreach (ReadOnlyMemory<char> chunk in sb.GetChunks())
        {
            if (chunk.Length == n)
                return Get(chunk.Span);
            break;
        }
        // Only the caller's thread uses the scratch it copied into before it looks up.
        char[] scratch = Interlocked.Exchange(ref s_scratch, null) ?? new char[MaxLength];
        sb.CopyTo(0, scratch, 0, n);
        string s = Get(scratch.AsSpan(0, n));
        s_scratch = scratch;
        return s;
    }
}
