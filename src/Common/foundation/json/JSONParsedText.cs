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

    // Containers are kept in chunks small enough to stay out of the large object heap.
    private const int ChunkBits = 12;
    private const int ChunkSize = 1 << ChunkBits;

    public readonly string Json;
    private readonly Container[][] _chunks;
    private JSONParser _builder;

    /// <summary>Keeps a copy of <paramref name="containers"/>.</summary>
    public JSONParsedText(string json, ReadOnlySpan<Container> containers, JSONParser builder)
    {
        Json = json;
        _chunks = new Container[(containers.Length + ChunkSize - 1) >> ChunkBits][];
        for (int i = 0; i < _chunks.Length; i++)
            _chunks[i] = containers.Slice(i << ChunkBits, Math.Min(ChunkSize, containers.Length - (i << ChunkBits))).ToArray();
        _builder = builder;
    }

    /// <summary>The container numbered <paramref name="node"/>.</summary>
    public ref readonly Container this[int node] => ref _chunks[node >> ChunkBits][node & (ChunkSize - 1)];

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
