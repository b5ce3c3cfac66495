using System.Runtime.CompilerServices;
using System.Text;

public partial class Logger
{
    // Parsed forms of the format strings that callers pass again and again (literals, mostly), in slots chosen
    // by the string's identity. A format is parsed once it has come twice in a row to its slot, so a caller that
    // builds a new format string for every call costs one look-up and allocates nothing here; two formats that
    // share a slot take turns, or both keep the plain path.
    private const int FormatSlots = 256;
    private static readonly ParsedFormat[] s_parsed = new ParsedFormat[FormatSlots];
    private static readonly string[] s_seen = new string[FormatSlots];

    private sealed class ParsedFormat
    {
        public readonly string format;
        public readonly CompositeFormat parsed;

        // The format as literal texts and bare argument holes ({0} to {2}), or null when it has any other item;
        // a hole is a null text with its argument's index.
        public readonly (string Text, int Arg)[] pieces;

        // The highest argument index the pieces use.
        public readonly int maxArg;

        public ParsedFormat(string format, CompositeFormat parsed)
        {
            this.format = format;
            this.parsed = parsed;
            pieces = Pieces(format, out maxArg);
        }
    }

    /// <summary>The parsed form of <paramref name="format"/>, or null while it is not known to repeat.
    /// A malformed format throws the formatting error, as formatting with it would.</summary>
    private static ParsedFormat Parsed(string format)
    {
        int slot = RuntimeHelpers.GetHashCode(format) & (FormatSlots - 1);
        var p = Volatile.Read(ref s_parsed[slot]);
        if (p != null && ReferenceEquals(p.format, format)) return p;
        if (!ReferenceEquals(s_seen[slot], format))
        {
            s_seen[slot] = format;
            return null;
        }
        p = new ParsedFormat(format, CompositeFormat.Parse(format));
        Volatile.Write(ref s_parsed[slot], p);
        return p;
    }

    // Splits a format that CompositeFormat accepted into texts and bare holes; null for anything else (alignment,
    // format strings, spaces in a hole, indexes past 2), which keeps the general path.
    private static (string, int)[] Pieces(string format, out int maxArg)
    {
        maxArg = -1;
        var pieces = new List<(string, int)>();
        var text = new StringBuilder();
        for (int i = 0; i < format.Length; ++i)
        {
            char ch = format[i];
            if ((ch == '{' || ch == '}') && i + 1 < format.Length && format[i + 1] == ch)
            {
                text.Append(ch);
                ++i;
                continue;
            }
            if (ch == '}') return null;
            if (ch != '{')
            {
                text.Append(ch);
                continue;
            }
            if (i + 2 >= format.Length || format[i + 1] < '0' || format[i + 1] > '2' || format[i + 2] != '}') return null;
            if (text.Length > 0) pieces.Add((text.ToString(), 0));
            text.Clear();
            int arg = format[i + 1] - '0';
            pieces.Add((null, arg));
            maxArg = Math.Max(maxArg, arg);
            i += 2;
        }
        if (text.Length > 0) pieces.Add((text.ToString(), 0));
        return pieces.ToArray();
    }

    // parsed: what Parsed answered for the format (looked up once per call, since a look-up counts as a sighting).
    private static void Format(StringBuilder sb, ParsedFormat p, string format, int argc, object p0, object p1, object p2, object[] objs)
    {
        var parsed = p?.parsed;
        if (parsed != null)
        {
            switch (argc)
            {
                case 1: sb.AppendFormat(null, parsed, p0); break;
                case 2: sb.AppendFormat(null, parsed, p0, p1); break;
                case 3: sb.AppendFormat(null, parsed, p0, p1, p2); break;
                default: sb.AppendFormat(null, parsed, objs); break;
            }
            return;
        }
        switch (argc)
        {
            case 1: sb.AppendFormat(null, format, p0); break;
            case 2: sb.AppendFormat(null, format, p0, p1); break;
            case 3: sb.AppendFormat(null, format, p0, p1, p2); break;
            default: sb.AppendFormat(null, format, objs); break;
        }
    }
}
