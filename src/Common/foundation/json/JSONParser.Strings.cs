using System.Globalization;
using System.Text;

internal sealed partial class JSONParser
{
    private const int MaxSharedKeyLength = 64;
    private const int MaxSharedKeys = 4096;
    private const int MaxSharedValueLength = 8;
    private const int RecentKeyPlaces = 16;

    private Dictionary<string, string> _keys;
    private Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _keyLookup;
    private string[] _recentKeys;

    /// <summary>A key, unescaped; keys without escapes are shared between the objects of one text.</summary>
    /// <param name="position">The key's place among its object's members.</param>
    private string ParseKey(int position)
    {
        SkipWhitespace();
        string json = _json;
        int start = _index + 1;
        int stop = IndexOfStop(json, start);
        if (stop >= 0 && json[start + stop] == '"')
        {
            _index = start + stop + 1;
            return RecentKey(json.AsSpan(start, stop), position);
        }
        return ParseEscaped(stored: false);
    }

    /// <summary>The key of <paramref name="run"/>, first compared with the last two keys seen at the same place:
    /// objects of one shape repeat their keys in order, which spares hashing most of them.</summary>
    private string RecentKey(ReadOnlySpan<char> run, int position)
    {
        string[] recent = _recentKeys;
        if (recent == null || position >= RecentKeyPlaces)
            return SharedKey(run);
        int slot = position * 2;
        string first = recent[slot];
        if (first != null && run.SequenceEqual(first))
            return first;
        string second = recent[slot + 1];
        if (second != null && run.SequenceEqual(second))
        {
            recent[slot] = second;
            recent[slot + 1] = first;
            return second;
        }
        string key = SharedKey(run);
        recent[slot] = key;
        recent[slot + 1] = first;
        return key;
    }

    /// <summary>
    /// A text value in the form that <see cref="JSONObject.quote"/> gives its unescaped text: backslash, double
    /// quote and line feed escaped, everything else as it reads.
    /// </summary>
    private string ParseStoredString()
    {
        string json = _json;
        int start = _index + 1;
        int stop = IndexOfStop(json, start, lineFeed: true);
        if (stop >= 0 && json[start + stop] == '"')
        {
            ReadOnlySpan<char> run = json.AsSpan(start, stop);
            _index = start + stop + 1;
            // Short texts repeat (flags, versions, codes): share them like keys.
            return run.Length <= MaxSharedValueLength ? SharedKey(run) : new string(run);
        }
        return ParseEscaped(stored: true);
    }

    /// <summary>The offset from <paramref name="from"/> of the next double quote or backslash (or, with
    /// <paramref name="lineFeed"/>, line feed), or -1.</summary>
    private static int IndexOfStop(string json, int from, bool lineFeed = false)
    {
        // Most texts are short: look at a few characters before a vector search is worth its set-up.
        const int Near = 16;
        if ((uint)from >= (uint)json.Length)
            return -1;
        ReadOnlySpan<char> near = json.AsSpan(from, Math.Min(Near, json.Length - from));
        for (int i = 0; i < near.Length; i++)
        {
            char c = near[i];
            if (c == '"' || c == '\\' || (lineFeed && c == '\n'))
                return i;
        }
        if (near.Length < Near)
            return -1;
        ReadOnlySpan<char> rest = json.AsSpan(from + Near);
        int found = lineFeed ? rest.IndexOfAny('"', '\\', '\n') : rest.IndexOfAny('"', '\\');
        return found < 0 ? -1 : found + Near;
    }

    private string SharedKey(ReadOnlySpan<char> run)
    {
        if (run.Length == 0)
            return string.Empty;
        if (run.Length > MaxSharedKeyLength)
            return new string(run);
        if (_keys == null)
        {
            _keys = new Dictionary<string, string>();
            _keyLookup = _keys.GetAlternateLookup<ReadOnlySpan<char>>();
        }
        if (_keyLookup.TryGetValue(run, out string key))
            return key;
        key = new string(run);
        if (_keys.Count < MaxSharedKeys)
            _keys.Add(key, key);
        return key;
    }

    /// <summary>A text from the current position, its first character taken as the opening quote whatever it is;
    /// with <paramref name="stored"/> the result is escaped again as put stores texts.</summary>
    private string ParseEscaped(bool stored)
    {
        SkipWhitespace();
        string json = _json;
        int index = _index + 1;
        StringBuilder sb = _sb ??= new StringBuilder();
        sb.Clear();

        while (true)
        {
            // Copy the run up to the next quote or backslash (or, for the stored form, line feed) at once.
            int stop = IndexOfStop(json, index, lineFeed: stored);
            if (stop < 0)
            {
                _index = json.Length;
                _success = false;
                return null;
            }
            sb.Append(json.AsSpan(index, stop));
            index += stop;
            char c = json[index++];
            if (c == '"')
                break;
            if (c == '\n')
            {
                sb.Append("\\n");
                continue;
            }

            if (index == json.Length)
            {
                _index = index;
                _success = false;
                return null;
            }
            c = json[index++];
            switch (c)
            {
                case '"':
                case '\\':
                case '/':
                    AppendChar(sb, c, stored);
                    break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': AppendChar(sb, '\n', stored); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (json.Length - index < 4)
                    {
                        _index = index;
                        _success = false;
                        return null;
                    }
                    if (!TryParseHex(json.AsSpan(index, 4), out uint code))
                    {
                        _index = index;
                        _success = false;
                        return string.Empty;
                    }
                    // Half of a surrogate pair is not a character on its own.
                    AppendChar(sb, char.IsSurrogate((char)code) ? '?' : (char)code, stored);
                    index += 4;
                    break;
                default:
                    // Any other escaped character is dropped with its backslash.
                    break;
            }
        }

        _index = index;
        return sb.ToString();
    }

    /// <summary>Moves past a text as <see cref="ParseEscaped"/> reads it and fails where it fails, building nothing.</summary>
    private void SkipText()
    {
        SkipWhitespace();
        string json = _json;
        int index = _index + 1;
        while (true)
        {
            int stop = IndexOfStop(json, index);
            if (stop < 0)
            {
                _index = json.Length;
                _success = false;
                return;
            }
            index += stop;
            if (json[index++] == '"')
                break;
            if (index == json.Length)
            {
                _index = index;
                _success = false;
                return;
            }
            if (json[index++] == 'u')
            {
                if (json.Length - index < 4 || !TryParseHex(json.AsSpan(index, 4), out _))
                {
                    _index = index;
                    _success = false;
                    return;
                }
                index += 4;
            }
        }
        _index = index;
    }

    /// <summary>Four characters as a hexadecimal number, white space around it allowed.</summary>
    private static bool TryParseHex(ReadOnlySpan<char> four, out uint code)
    {
        code = 0;
        for (int i = 0; i < four.Length; i++)
        {
            int digit = HexDigit(four[i]);
            if (digit < 0)
                return uint.TryParse(four, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out code);
            code = code << 4 | (uint)digit;
        }
        return true;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static void AppendChar(StringBuilder sb, char c, bool stored)
    {
        if (stored)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); return;
                case '"': sb.Append("\\\""); return;
                case '\n': sb.Append("\\n"); return;
            }
        }
        sb.Append(c);
    }
}
