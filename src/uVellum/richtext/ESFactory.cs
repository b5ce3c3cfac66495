namespace QON;

/// <summary>Segmenters by name (case-sensitive); "Default" is built in.</summary>
public static class ESFactory
{
    private static readonly Dictionary<string, ElementSegment> TypeList = new(StringComparer.Ordinal)
    {
        ["Default"] = new DefaultES(),
    };

    /// <summary>Registers a segmenter; a name already present raises an error.</summary>
    public static void Add(string name, ElementSegment segment) => TypeList.Add(name, segment);

    public static bool Remove(string name) => TypeList.Remove(name);

    public static ElementSegment Get(string name) =>
        name != null && TypeList.TryGetValue(name, out ElementSegment s) ? s : null;

    public static List<string> GetAllName() => new(TypeList.Keys);
}
