using System.Text;

/// <summary>
/// A JSON array of the same model as <see cref="JSONObject"/>: texts stored escaped by <c>put</c> and unquoted by
/// the readers, problems logged and answered with defaults.
/// </summary>
public partial class JSONArray
{
    private List<object> _list;

    // An array parsed from a text keeps the text and its number in it until its elements are first asked for.
    private JSONParsedText _text;
    private int _node;

    /// <summary>The elements.</summary>
    /// <remarks>An array parsed from a text builds this list from the text on first access (until then it holds
    /// on to the text); the result is the same as if it had been built by the parse.</remarks>
    public List<object> arrayList
    {
        get => Volatile.Read(ref _list) ?? Build();
        set
        {
            _list = value;
            _text = null;
        }
    }

    public JSONArray()
    {
        _list = new List<object>();
    }

    internal JSONArray(JSONParsedText text, int node)
    {
        _text = text;
        _node = node;
    }

    // Readers on several threads may build at once: the first to publish wins and every reader gets its result.
    // The text is let go only after that, so a reader that finds it gone finds the result.
    private List<object> Build()
    {
        JSONParsedText text = Volatile.Read(ref _text);
        if (text == null)
            return Volatile.Read(ref _list);
        List<object> built = text.BuildArray(_node);
        List<object> won = Interlocked.CompareExchange(ref _list, built, null) ?? built;
        Volatile.Write(ref _text, null);
        return won;
    }

    /// <summary>Parses <paramref name="json"/> as an array; an empty or null text gives an empty array, a failure
    /// is logged and gives an empty array.</summary>
    public JSONArray(string json)
    {
        if (string.IsNullOrEmpty(json))
        {
            _list = new List<object>();
            return;
        }
        var parser = new JSONParser(json);
        if (parser.Scan(asArray: true) == JSONObject.TOKEN_NONE)
        {
            Log.Error("JSONArray constructor ParseArray failed");
            _list = new List<object>();
            return;
        }
        _text = parser.Text;
        _node = 0;
    }

    /// <summary>Uses <paramref name="obj"/> itself as the element list (shared, not copied).</summary>
    public JSONArray(List<object> obj)
    {
        _list = obj;
    }

    /// <summary>A new array of the elements of <paramref name="objs"/>, stored as given; null gives an empty array.</summary>
    public static JSONArray Create<T>(List<T> objs)
    {
        var ja = new JSONArray();
        if (objs != null)
        {
            foreach (T item in objs)
                ja.arrayList.Add(item);
        }
        return ja;
    }

    /// <summary>A new array of the elements of <paramref name="objs"/> converted by <paramref name="fun"/>.</summary>
    public static JSONArray Create<T>(List<T> objs, Func<T, object> fun)
    {
        var ja = new JSONArray();
        if (objs != null)
        {
            foreach (T item in objs)
                ja.arrayList.Add(fun(item));
        }
        return ja;
    }

    /// <summary>The elements as T.</summary>
    /// <exception cref="InvalidCastException">An element is not a T.</exception>
    public List<T> To<T>()
    {
        var list = new List<T>(arrayList.Count);
        foreach (object item in arrayList)
            list.Add((T)item);
        return list;
    }

    public List<T> To<T>(Func<object, T> fun)
    {
        var list = new List<T>(arrayList.Count);
        foreach (object item in arrayList)
            list.Add(fun(item));
        return list;
    }

    /// <summary>Whether <see cref="get"/> answers null (an index past the end is logged and answers true).</summary>
    public bool isNull(int i) => get(i) == null;

    public int length() => arrayList.Count;

    public int Count() => arrayList.Count;

    /// <summary>Removes the element at <paramref name="index"/> when there is one.</summary>
    public bool RemoveAt(int index)
    {
        if (index >= arrayList.Count)
            return false;
        arrayList.RemoveAt(index);
        return true;
    }

    public void RemoveRange(int index, int count) => arrayList.RemoveRange(index, count);

    public void Clear() => arrayList.Clear();

    /// <summary>Removes the element at <paramref name="index"/> when there is one, as <see cref="RemoveAt"/> does.</summary>
    public JSONArray remove(int index)
    {
        if (index >= 0 && index < arrayList.Count)
            arrayList.RemoveAt(index);
        return this;
    }

    public string toString() => ToString();

    /// <summary>The array's text: <c>[value,...]</c>, booleans as true or false.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        JSONWriter.WriteArray(sb, this);
        return sb.ToString();
    }
}
