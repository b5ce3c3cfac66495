using System.Collections;
using System.Text;

/// <summary>
/// A JSON object with a get, opt and put interface, its own lenient parser and a compact writer.
/// </summary>
/// <remarks>
/// Text values are stored escaped (<see cref="quote"/>) by <c>put</c> and handed back through <see cref="unquote"/>
/// by every reader; the dictionary constructors and <see cref="Create{T}"/> store values as given. Problems are
/// logged through <see cref="Log"/> and answered with defaults; the parser refuses texts nested deeper than
/// <see cref="MaxDepth"/> levels instead of exhausting the stack.
/// </remarks>
public partial class JSONObject : IEnumerable<KeyValuePair<string, object>>
{
    public const int TOKEN_NONE = 0;
    public const int TOKEN_CURLY_OPEN = 1;
    public const int TOKEN_CURLY_CLOSE = 2;
    public const int TOKEN_SQUARED_OPEN = 3;
    public const int TOKEN_SQUARED_CLOSE = 4;
    public const int TOKEN_COLON = 5;
    public const int TOKEN_COMMA = 6;
    public const int TOKEN_STRING = 7;
    public const int TOKEN_NUMBER = 8;
    public const int TOKEN_TRUE = 9;
    public const int TOKEN_FALSE = 10;
    public const int TOKEN_NULL = 11;

    /// <summary>The deepest nesting of objects and arrays the parser accepts.</summary>
    public const int MaxDepth = 256;

    private Dictionary<string, object> _map;

    // An object parsed from a text keeps the text and its number in it until its entries are first asked for.
    private JSONParsedText _text;
    private int _node;

    /// <summary>The entries, in the dictionary's enumeration order (insertion order while nothing is removed).</summary>
    /// <remarks>An object parsed from a text builds this dictionary from the text on first access (until then
    /// it holds on to the text); the result is the same as if it had been built by the parse.</remarks>
    public Dictionary<string, object> map
    {
        get => Volatile.Read(ref _map) ?? Build();
        set
        {
            _map = value;
            _text = null;
        }
    }

    public JSONObject()
    {
        _map = new Dictionary<string, object>();
    }

    internal JSONObject(JSONParsedText text, int node)
    {
        _text = text;
        _node = node;
    }

    // Readers on several threads may build at once: the first to publish wins and every reader gets its result.
    // The text is let go only after that, so a reader that finds it gone finds the result.
    private Dictionary<string, object> Build()
    {
        JSONParsedText text = Volatile.Read(ref _text);
        if (text == null)
            return Volatile.Read(ref _map);
        Dictionary<string, object> built = text.BuildObject(_node);
        Dictionary<string, object> won = Interlocked.CompareExchange(ref _map, built, null) ?? built;
        Volatile.Write(ref _text, null);
        return won;
    }

    /// <summary>Parses <paramref name="source"/>; an empty or null text gives an empty object, a failure is logged
    /// and gives an empty object.</summary>
    /// <exception cref="InvalidCastException">The text holds a value other than an object (array, text, number, boolean).</exception>
    public JSONObject(string source)
    {
        if (string.IsNullOrEmpty(source))
        {
            _map = new Dictionary<string, object>();
            return;
        }
        var parser = new JSONParser(source);
        int token = parser.Scan(asArray: false);
        if (token == TOKEN_NONE || token == TOKEN_NULL)
        {
            Log.Error("JSONObject JSONObject() failed at index {0} source:{1}", parser.Index, source);
            _map = new Dictionary<string, object>();
            return;
        }
        if (token != TOKEN_CURLY_OPEN)
            _ = (JSONObject)parser.BuildTop();
        _text = parser.Text;
        _node = 0;
    }

    /// <summary>Uses <paramref name="dic"/> itself as the map (shared, not copied).</summary>
    public JSONObject(Dictionary<string, object> dic)
    {
        _map = dic;
    }

    /// <summary>A new map holding the entries of <paramref name="other"/> (values shared).</summary>
    public JSONObject(JSONObject other)
    {
        _map = new Dictionary<string, object>(other.map);
    }

    /// <summary><paramref name="key"/> and <paramref name="value"/>, then the key and value pairs of
    /// <paramref name="objs"/> (a trailing odd element is ignored), all stored as given.</summary>
    public JSONObject(string key, object value, object[] objs)
    {
        _map = new Dictionary<string, object> { { key, value } };
        if (objs == null)
            return;
        for (int i = 0; i + 1 < objs.Length; i += 2)
            _map.Add((string)objs[i], objs[i + 1]);
    }

    /// <summary>A new object holding the entries of <paramref name="objs"/>, stored as given.</summary>
    public static JSONObject Create<T>(Dictionary<string, T> objs)
    {
        var jo = new JSONObject();
        if (objs != null)
        {
            foreach (KeyValuePair<string, T> pair in objs)
                jo.map.Add(pair.Key, pair.Value);
        }
        return jo;
    }

    /// <summary>Backslash, double quote and line feed escaped with a backslash; no surrounding quotes.</summary>
    public static string quote(string value)
    {
        if (value == null)
            return null;
        if (value.AsSpan().IndexOfAny('\\', '"', '\n') < 0)
            return value;
        return value.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n");
    }

    /// <summary>Undoes the escapes of <see cref="quote"/> (backslash-quote, backslash-n, then double backslash);
    /// not an exact inverse for texts with a backslash before n or a quote.</summary>
    public static string unquote(string value)
    {
        if (value == null || value.IndexOf('\\') < 0)
            return value;
        if (!value.Contains("\\\"") && !value.Contains("\\n") && !value.Contains("\\\\"))
            return value;
        return value.Replace("\\\"", "\"").Replace("\\n", "\n").Replace("\\\\", "\\");
    }

    public bool has(string key) => map.ContainsKey(key);

    /// <summary>True when the key is absent; a key present with a null value answers false.</summary>
    public bool isNull(string key) => !map.ContainsKey(key);

    public int length() => map.Count;

    public int Count() => map.Count;

    /// <summary>A new array of the keys.</summary>
    public JSONArray names()
    {
        var ja = new JSONArray();
        foreach (string key in map.Keys)
            ja.put(key);
        return ja;
    }

    public static string[] getNames(JSONObject jo) => jo.map.Keys.ToArray();

    /// <summary>The entries; texts in their stored, escaped form.</summary>
    public Dictionary<string, object>.Enumerator GetEnumerator() => map.GetEnumerator();

    IEnumerator<KeyValuePair<string, object>> IEnumerable<KeyValuePair<string, object>>.GetEnumerator() => map.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => map.GetEnumerator();

    public string toString() => ToString();

    public override string ToString()
    {
        var sb = new StringBuilder();
        GetText(sb);
        return sb.ToString();
    }

    /// <summary>Appends the object's text: <c>{"key": value,...}</c>, one space after each colon, booleans as 1 or 0.</summary>
    public void GetText(StringBuilder stringBuilder) => JSONWriter.WriteObject(stringBuilder, this);
}
