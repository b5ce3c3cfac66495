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

        public ParsedFormat(string format, CompositeFormat parsed)
        {
            this.format = format;
            this.parsed = parsed;
        }
    }

    /// <summary>The parsed form of <paramref name="format"/>, or null while it is not known to repeat.
    /// A malformed format throws the formatting error, as formatting with it would.</summary>
    private static CompositeFormat Parsed(string format)
    {
        int slot = RuntimeHelpers.GetHashCode(format) & (FormatSlots - 1);
        var p = Volatile.Read(ref s_parsed[slot]);
        if (p != null && ReferenceEquals(p.format, format)) return p.parsed;
        if (!ReferenceEquals(s_seen[slot], format))
        {
            s_seen[slot] = format;
            return null;
        }
        var parsed = CompositeFormat.Parse(format);
        Volatile.Write(ref s_parsed[slot], new ParsedFormat(format, parsed));
        return parsed;
    }

    // parsed: what Parsed answered for the format (looked up once per call, since a look-up counts as a sighting).
    private static void Format(StringBuilder sb, CompositeFormat parsed, string format, int argc, object p0, object p1, object p2, object[] objs)
    {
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
