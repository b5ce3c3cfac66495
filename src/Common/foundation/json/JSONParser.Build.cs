using System.Globalization;

internal sealed partial class JSONParser
{
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;
    private static readonly object[] SmallIntegers = MakeSmallIntegers();

    // Set once the scan succeeded: the text whose containers this parser builds.
    private JSONParsedText _text;

    /// <summary>A parser that builds the containers of <paramref name="text"/>.</summary>
    public JSONParser(JSONParsedText text)
    {
        _json = text.Json;
        _text = text;
    }

    /// <summary>The value the scanned text starts with; objects and arrays in it are built on first access.</summary>
    public object BuildTop()
    {
        _index = 0;
        int child = 0;
        return BuildValue(ref child);
    }

    /// <summary>The entries of the object recorded as <paramref name="node"/>; texts in their stored form,
    /// booleans and numbers boxed, as put would store them. A repeated key keeps its first place and takes the
    /// last value.</summary>
    public Dictionary<string, object> BuildObject(int node)
    {
        ref readonly JSONParsedText.Container container = ref _text[node];
        var map = new Dictionary<string, object>(container.Count);
        _index = container.Start;
        int child = node + 1;
        int position = 0;
        // A text with more than one object is worth remembering keys for.
        if (node > 0)
            _recentKeys ??= new string[2 * RecentKeyPlaces];
        // The scan checked the text: every token here is what it must be, and the closing brace comes.
        string json = _json;
        while (true)
        {
            SkipWhitespace();
            if (_index == json.Length || json[_index] == '}')
                return map;
            if (json[_index] == ',')
            {
                _index++;
                continue;
            }
            string name = ParseKey(position++);
            TakeColon();
            map[name] = BuildValue(ref child);
        }
    }

    /// <summary>The elements of the array recorded as <paramref name="node"/>; the word null is dropped.</summary>
    public List<object> BuildArray(int node)
    {
        ref readonly JSONParsedText.Container container = ref _text[node];
        var list = new List<object>(container.Count);
        _index = container.Start;
        int child = node + 1;
        string json = _json;
        while (true)
        {
            SkipWhitespace();
            if (_index == json.Length || json[_index] == ']')
                return list;
            if (json[_index] == ',')
            {
                _index++;
                continue;
            }
            object value = BuildValue(ref child);
            if (value != null)
                list.Add(value);
        }
    }

    /// <summary>One value of a scanned text; <paramref name="child"/> is the next container in text order.</summary>
    private object BuildValue(ref int child)
    {
        SkipWhitespace();
        // In a checked text the first character tells the value: the words are true, false and null.
        switch (_json[_index])
        {
            case '"':
                return ParseStoredString();
            case '{':
                return new JSONObject(_text, SkipContainer(ref child));
            case '[':
                return new JSONArray(_text, SkipContainer(ref child));
            case 't':
                _index += 4;
                return BoxedTrue;
            case 'f':
                _index += 5;
                return BoxedFalse;
            case 'n':
                _index += 4;
                return null;
            default:
                return ParseNumber();
        }
    }

    /// <summary>Moves past the container <paramref name="child"/> and its contents; answers it.</summary>
    private int SkipContainer(ref int child)
    {
        int node = child;
        ref readonly JSONParsedText.Container container = ref _text[node];
        _index = container.End;
        child = container.Next;
        return node;
    }

    /// <summary>A 64-bit integer when the run is integral and fits, else a double; 0 and a failure for a bad run.</summary>
    private object ParseNumber()
    {
        ReadOnlySpan<char> json = _json;
        int start = _index;
        int end = start;
        bool negative = json[end] == '-';
        if (negative)
            end++;
        // Up to 18 digits certainly fit, and read as the slow path below would read them.
        long plain = 0;
        int digitsStart = end;
        while (end < json.Length && (uint)(json[end] - '0') <= 9)
            plain = plain * 10 + (json[end++] - '0');
        int digits = end - digitsStart;
        if (digits > 0 && digits <= 18 && (end == json.Length || !IsNumberChar(json[end])))
        {
            _index = end;
            return BoxInteger(negative ? -plain : plain);
        }

        while (end < json.Length && IsNumberChar(json[end]))
            end++;
        _index = end;
        ReadOnlySpan<char> run = json[start..end];
        if (!double.TryParse(run, NumberStyles.Float, CultureInfo.InvariantCulture, out double number))
        {
            _success = false;
            return 0.0;
        }
        if (Math.Floor(number) == number
            && long.TryParse(run, NumberStyles.Integer, CultureInfo.InvariantCulture, out long integer))
            return BoxInteger(integer);
        return number;
    }

    private static object[] MakeSmallIntegers()
    {
        var boxes = new object[256];
        for (int i = 0; i < boxes.Length; i++)
            boxes[i] = (long)i;
        return boxes;
    }

    // Boxed values are never mutated, so small integers share one box each.
    private static object BoxInteger(long value) => (ulong)value < (ulong)SmallIntegers.Length ? SmallIntegers[value] : value;
}
