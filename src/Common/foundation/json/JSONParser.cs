using System.Text;

/// <summary>
/// The lenient parser behind <see cref="JSONObject"/> and <see cref="JSONArray"/>: missing, doubled and trailing
/// commas are accepted, the words true, false and null match as prefixes, an unknown escape is dropped, and
/// integral numbers become 64-bit integers. Nesting deeper than <see cref="JSONObject.MaxDepth"/> fails with a
/// logged error rather than exhausting the stack.
/// </summary>
/// <remarks>
/// Parsing is two steps. <see cref="Scan"/> reads the whole text once, checks it as the parser's rules require
/// (so a text fails or succeeds as a whole, at the position where it fails) and records where each object and
/// array begins and ends, allocating nothing per value. The containers are then built one at a time, when the
/// model first touches them (<see cref="BuildObject"/>, <see cref="BuildArray"/>): texts are copied once straight
/// into the stored (escaped) form that <c>put</c> would make, keys and short texts are shared within one text,
/// and each dictionary or list gets its exact size from the scan.
/// </remarks>
internal sealed partial class JSONParser
{
    private readonly string _json;
    private StringBuilder _sb;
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

    private bool Enter()
    {
        if (++_depth <= JSONObject.MaxDepth)
            return true;
        _success = false;
        Log.Error("JSON text nested deeper than {0} levels at index {1}", JSONObject.MaxDepth, _index);
        return false;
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

    /// <summary>Consumes the next token and answers whether it was a colon.</summary>
    private bool TakeColon()
    {
        SkipWhitespace();
        if (_index < _json.Length && _json[_index] == ':')
        {
            _index++;
            return true;
        }
        return NextToken() == JSONObject.TOKEN_COLON;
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
