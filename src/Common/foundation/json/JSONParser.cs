using System.Globalization;
using System.Text;

/// <summary>
/// The lenient parser behind <see cref="JSONObject"/> and <see cref="JSONArray"/>: missing, doubled and trailing
/// commas are accepted, the words true, false and null match as prefixes, an unknown escape is dropped, and
/// integral numbers become 64-bit integers. Nesting deeper than <see cref="JSONObject.MaxDepth"/> fails with a
/// logged error rather than exhausting the stack.
/// </summary>
/// <remarks>
/// One pass over the text: a token is classified by peeking at its first character, texts are copied once
/// straight into the stored (escaped) form that <c>put</c> would make, keys are shared between objects, and
/// containers are sized exactly from a scratch stack when they close.
/// </remarks>
internal sealed partial class JSONParser
{
    private readonly string _json;
    private readonly StringBuilder _sb = new();
    private readonly List<KeyValuePair<string, object>> _members = new();
    private readonly List<object> _elements = new();
    private int _index;
    private int _depth;
    private bool _success = true;

    public JSONParser(string json)
    {
        _json = json;
    }

    /// <summary>The position reached.</summary>
    public int Index => _index;

    /// <summary>False once anything failed.</summary>
    public bool Success => _success;

    /// <summary>One value from the current position; null on failure or for the word null.</summary>
    public object ParseValue()
    {
        switch (Peek())
        {
            case JSONObject.TOKEN_STRING:
                return ParseStoredString();
            case JSONObject.TOKEN_NUMBER:
                return ParseNumber();
            case JSONObject.TOKEN_CURLY_OPEN:
                return ParseObject();
            case JSONObject.TOKEN_SQUARED_OPEN:
                return ParseArray();
            case JSONObject.TOKEN_TRUE:
                _index += 4;
                return BoxedTrue;
            case JSONObject.TOKEN_FALSE:
                _index += 5;
                return BoxedFalse;
            case JSONObject.TOKEN_NULL:
                _index += 4;
                return null;
            default:
                _success = false;
                return null;
        }
    }

    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    private bool Enter()
    {
        if (++_depth <= JSONObject.MaxDepth)
            return true;
        _success = false;
        Log.Error("JSON text nested deeper than {0} levels at index {1}", JSONObject.MaxDepth, _index);
        return false;
    }

    /// <summary>An object; its first token is taken as the opening brace whatever it is.</summary>
    public JSONObject ParseObject()
    {
        if (!Enter())
            return null;
        NextToken();
        int first = _members.Count;
        while (true)
        {
            switch (Peek())
            {
                case JSONObject.TOKEN_NONE:
                    return Fail<JSONObject>(first);
                case JSONObject.TOKEN_COMMA:
                    _index++;
                    continue;
                case JSONObject.TOKEN_CURLY_CLOSE:
                    _index++;
                    _depth--;
                    return new JSONObject(TakeMembers(first));
            }

            string name = ParseKey();
            if (!_success)
                return Fail<JSONObject>(first);
            if (NextToken() != JSONObject.TOKEN_COLON)
                return Fail<JSONObject>(first);
            object value = ParseValue();
            if (!_success)
                return Fail<JSONObject>(first);

            // Texts come already in their stored form, booleans and numbers boxed: what put would store.
            _members.Add(new KeyValuePair<string, object>(name, value));
        }
    }

    /// <summary>An array; its first token is taken as the opening bracket whatever it is. The word null is dropped.</summary>
    public JSONArray ParseArray()
    {
        if (!Enter())
            return null;
        NextToken();
        int first = _elements.Count;
        while (true)
        {
            switch (Peek())
            {
                case JSONObject.TOKEN_NONE:
                    return FailArray(first);
                case JSONObject.TOKEN_COMMA:
                    _index++;
                    continue;
                case JSONObject.TOKEN_SQUARED_CLOSE:
                    _index++;
                    _depth--;
                    return new JSONArray(TakeElements(first));
            }

            object value = ParseValue();
            if (!_success)
                return FailArray(first);
            if (value != null)
                _elements.Add(value);
        }
    }

    private Dictionary<string, object> TakeMembers(int first)
    {
        int count = _members.Count - first;
        var map = new Dictionary<string, object>(count);
        for (int i = first; i < _members.Count; i++)
        {
            // A repeated key keeps its first place and takes the last value, as put does.
            KeyValuePair<string, object> member = _members[i];
            map[member.Key] = member.Value;
        }
        _members.RemoveRange(first, count);
        return map;
    }

    private List<object> TakeElements(int first)
    {
        int count = _elements.Count - first;
        var list = new List<object>(count);
        for (int i = first; i < _elements.Count; i++)
            list.Add(_elements[i]);
        _elements.RemoveRange(first, count);
        return list;
    }

    private T Fail<T>(int firstMember) where T : class
    {
        _members.RemoveRange(firstMember, _members.Count - firstMember);
        _success = false;
        return null;
    }

    private JSONArray FailArray(int firstElement)
    {
        _elements.RemoveRange(firstElement, _elements.Count - firstElement);
        _success = false;
        return null;
    }

    /// <summary>A 64-bit integer when the run is integral and fits, else a double; 0 and a failure for a bad run.</summary>
    private object ParseNumber()
    {
        int start = _index;
        int end = start;
        string json = _json;
        while (end < json.Length && IsNumberChar(json[end]))
            end++;
        ReadOnlySpan<char> run = json.AsSpan(start, end - start);
        _index = end;

        if (TryParsePlainInteger(run, out long plain))
            return BoxInteger(plain);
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

    /// <summary>An optional minus and up to 18 digits: certain to fit, and what the slow path would answer.</summary>
    private static bool TryParsePlainInteger(ReadOnlySpan<char> run, out long value)
    {
        value = 0;
        int i = run.Length > 0 && run[0] == '-' ? 1 : 0;
        int digits = run.Length - i;
        if (digits <= 0 || digits > 18)
            return false;
        long v = 0;
        for (; i < run.Length; i++)
        {
            uint d = (uint)(run[i] - '0');
            if (d > 9)
                return false;
            v = v * 10 + d;
        }
        value = run[0] == '-' ? -v : v;
        return true;
    }

    private static readonly object[] SmallIntegers = MakeSmallIntegers();

    private static object[] MakeSmallIntegers()
    {
        var boxes = new object[256];
        for (int i = 0; i < boxes.Length; i++)
            boxes[i] = (long)i;
        return boxes;
    }

    // Boxed values are never mutated, so small integers share one box each.
    private static object BoxInteger(long value) => (ulong)value < (ulong)SmallIntegers.Length ? SmallIntegers[value] : value;

    private static bool IsNumberChar(char c) =>
        (c >= '0' && c <= '9') || c == '+' || c == '-' || c == '.' || c == 'e' || c == 'E';

    private void SkipWhitespace()
    {
        string json = _json;
        int i = _index;
        while (i < json.Length)
        {
            char c = json[i];
            if (c != ' ' && c != '\t' && c != '\n' && c != '\r')
                break;
            i++;
        }
        _index = i;
    }

    /// <summary>The kind of the next token, after skipping white space; nothing is consumed.</summary>
    private int Peek()
    {
        SkipWhitespace();
        string json = _json;
        if (_index == json.Length)
            return JSONObject.TOKEN_NONE;

        switch (json[_index])
        {
            case '{': return JSONObject.TOKEN_CURLY_OPEN;
            case '}': return JSONObject.TOKEN_CURLY_CLOSE;
            case '[': return JSONObject.TOKEN_SQUARED_OPEN;
            case ']': return JSONObject.TOKEN_SQUARED_CLOSE;
            case ',': return JSONObject.TOKEN_COMMA;
            case '"': return JSONObject.TOKEN_STRING;
            case ':': return JSONObject.TOKEN_COLON;
            case '-':
            case >= '0' and <= '9':
                return JSONObject.TOKEN_NUMBER;
        }

        ReadOnlySpan<char> rest = json.AsSpan(_index);
        if (rest.StartsWith("false", StringComparison.Ordinal))
            return JSONObject.TOKEN_FALSE;
        if (rest.StartsWith("true", StringComparison.Ordinal))
            return JSONObject.TOKEN_TRUE;
        if (rest.StartsWith("null", StringComparison.Ordinal))
            return JSONObject.TOKEN_NULL;
        return JSONObject.TOKEN_NONE;
    }

    /// <summary>Consumes the next token and answers its kind; an unknown character is left in place.</summary>
    private int NextToken()
    {
        int token = Peek();
        _index += token switch
        {
            JSONObject.TOKEN_NONE => 0,
            JSONObject.TOKEN_TRUE or JSONObject.TOKEN_NULL => 4,
            JSONObject.TOKEN_FALSE => 5,
            _ => 1,
        };
        return token;
    }
}
