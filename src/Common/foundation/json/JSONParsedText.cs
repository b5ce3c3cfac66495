/// <summary>
/// A text that passed the parser's scan, with where each of its objects and arrays lies: the
/// <see cref="JSONObject"/> and <see cref="JSONArray"/> parsed from it build their dictionary or list from it on
/// first access, and let go of it then.
/// </summary>
/// <remarks>Read-only once made, so containers of one text may be built on different threads; the parser
/// that builds them (with the keys it shares) is taken by one build at a time, a build that finds it taken uses
/// a parser of its own.</remarks>
internal sealed class JSONParsedText
{
    /// <summary>One object or array, numbered in the order its opening token appears.</summary>
    internal struct Container
    {
        /// <summary>The position after the opening token.</summary>
        public int Start;

        /// <summary>The position after the closing token.</summary>
        public int End;

        /// <summary>The members (repeated keys included) or the elements other than the word null.</summary>
        public int Count;

        /// <summary>The number of the first container after this one's contents.</summary>
        public int Next;
    }

    public readonly string Json;
    public readonly Container[] Containers;
    private JSONParser _builder;

    public JSONParsedText(string json, Container[] containers, JSONParser builder)
    {
        Json = json;
        Containers = containers;
        _builder = builder;
    }

    public Dictionary<string, object> BuildObject(int node)
    {
        JSONParser parser = Interlocked.Exchange(ref _builder, null) ?? new JSONParser(this);
        Dictionary<string, object> map = parser.BuildObject(node);
        Volatile.Write(ref _builder, parser);
        return map;
    }

    public List<object> BuildArray(int node)
    {
        JSONParser parser = Interlocked.Exchange(ref _builder, null) ?? new JSONParser(this);
        List<object> list = parser.BuildArray(node);
        Volatile.Write(ref _builder, parser);
        return list;
    }
}
