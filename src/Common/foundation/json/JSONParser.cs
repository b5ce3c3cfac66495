using System.Globalization;
using System.Text;

/// <summary>
/// The lenient parser behind <see cref="JSONObject"/> and <see cref="JSONArray"/>: missing, doubled and trailing
/// commas are accepted, the words true, false and null match as prefixes, an unknown escape is dropped, and
/// integral numbers become 64-bit integers. Nesting deeper than <see cref="JSONObject.MaxDepth"/> fails with a
/// logged error rather than exhausting the stack.
/// </summary>
internal sealed class JSONParser
{
    private readonly string _json;
    private readonly StringBuilder _sb = new();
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
        switch (LookAhead())
        {
            case JSONObject.TOKEN_STRING:
                return ParseString();
            case JSONObject.TOKEN_NUMBER:
                return ParseNumber();
            case JSONObject.TOKEN_CURLY_OPEN:
                return ParseObject();
            case JSONObject.TOKEN_SQUARED_OPEN:
                return ParseArray();
            case JSONObject.TOKEN_TRUE:
                NextToken();
                return BoxedTrue;
            case JSONObject.TOKEN_FALSE:
                NextToken();
                return BoxedFalse;
            case JSONObject.TOKEN_NULL:
                NextToken();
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
        var jo = new JSONObject();
        NextToken();
        while (true)
        {
            switch (LookAhead())
            {
                case JSONObject.TOKEN_NONE:
                    return Fail<JSONObject>();
                case JSONObject.TOKEN_COMMA:
                    NextToken();
                    continue;
                case JSONObject.TOKEN_CURLY_CLOSE:
                    NextToken();
                    _depth--;
                    return jo;
            }

            string name = ParseString();
            if (!_success)
                return Fail<JSONObject>();
            if (NextToken() != JSONObject.TOKEN_COLON)
                return Fail<JSONObject>();
            object value = ParseValue();
            if (!_success)
                return Fail<JSONObject>();

            // Booleans and numbers come already boxed; storing them as they are is what the typed puts store.
            jo.put(name, value);
        }
    }

    /// <summary>An array; its first token is taken as the opening bracket whatever it is. The word null is dropped.</summary>
    public JSONArray ParseArray()
    {
        if (!Enter())
            return null;
        var ja = new JSONArray();
        NextToken();
        while (true)
        {
            switch (LookAhead())
            {
                case JSONObject.TOKEN_NONE:
                    return Fail<JSONArray>();
                case JSONObject.TOKEN_COMMA:
                    NextToken();
                    continue;
                case JSONObject.TOKEN_SQUARED_CLOSE:
                    NextToken();
                    _depth--;
                    return ja;
            }

            object value = ParseValue();
            if (!_success)
                return Fail<JSONArray>();
            if (value != null)
                ja.put(value);
        }
    }

    private T Fail<T>() where T : class
    {
        _success = false;
        return null;
    }

    /// <summary>A text; its first character is taken as the opening quote whatever it is.</summary>
    private string ParseString()
    {
        SkipWhitespace();
        string json = _json;
        int index = _index + 1;
        StringBuilder sb = _sb;
        sb.Clear();

        while (true)
        {
            // Copy the run up to the next quote or backslash at once.
            int stop = index < json.Length ? json.AsSpan(index).IndexOfAny('"', '\\') : -1;
            if (stop < 0)
            {
                _index = json.Length;
                _success = false;
                return null;
            }
            sb.Append(json, index, stop);
            index += stop;
            char c = json[index++];
            if (c == '"')
                break;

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
                    sb.Append(c);
                    break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (json.Length - index < 4)
                    {
                        _index = index;
                        _success = false;
                        return null;
                    }
                    if (!uint.TryParse(json.AsSpan(index, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint code))
                    {
                        _index = index;
                        _success = false;
                        return string.Empty;
                    }
                    // Half of a surrogate pair is not a character on its own.
                    sb.Append(char.IsSurrogate((char)code) ? '?' : (char)code);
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

    /// <summary>A 64-bit integer when the run is integral and fits, else a double; 0 and a failure for a bad run.</summary>
    private object ParseNumber()
    {
        SkipWhitespace();
        int start = _index;
        int end = start;
        string json = _json;
        while (end < json.Length && IsNumberChar(json[end]))
            end++;
        ReadOnlySpan<char> run = json.AsSpan(start, end - start);
        _index = end;

        if (!double.TryParse(run, NumberStyles.Float, CultureInfo.InvariantCulture, out double number))
        {
            _success = false;
            return 0.0;
        }
        if (Math.Floor(number) == number
            && long.TryParse(run, NumberStyles.Integer, CultureInfo.InvariantCulture, out long integer))
            return integer;
        return number;
    }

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

    private int LookAhead()
    {
        int saved = _index;
        int token = NextToken();
        _index = saved;
        return token;
    }

    private int NextToken()
    {
        SkipWhitespace();
        string json = _json;
        if (_index == json.Length)
            return JSONObject.TOKEN_NONE;

        char c = json[_index++];
        switch (c)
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
        _index--;

        int remaining = json.Length - _index;
        ReadOnlySpan<char> rest = json.AsSpan(_index);
        if (remaining >= 5 && rest.StartsWith("false", StringComparison.Ordinal))
        {
            _index += 5;
            return JSONObject.TOKEN_FALSE;
        }
        if (remaining >= 4 && rest.StartsWith("true", StringComparison.Ordinal))
        {
            _index += 4;
            return JSONObject.TOKEN_TRUE;
        }
        if (remaining >= 4 && rest.StartsWith("null", StringComparison.Ordinal))
        {
            _index += 4;
            return JSONObject.TOKEN_NULL;
        }
        return JSONObject.TOKEN_NONE;
    }
}
