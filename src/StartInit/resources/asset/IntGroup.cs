namespace Tarn;

/// <summary>
/// The asset group table: group and short name to full asset path, filled from the bundle index. Only the hashes of
/// the names are kept, so two short names of one hash are one key (the first path wins).
/// </summary>
public class IntGroup
{
    public const string Tarn = "Tarn";
    public const string Shader = "ShaderExport";

    public static readonly IntGroup instance = new IntGroup();

    public static string[] GroupNames = { Tarn };

    public Dictionary<int, Group> Groups = new Dictionary<int, Group>();

    // What follows the first "Tarn/" of the text up to the end of its line; null without one.
    internal static string AfterTarn(string text)
    {
        int at = text.IndexOf("Tarn/", StringComparison.Ordinal);
        if (at < 0) return null;
        int start = at + "Tarn/".Length;
        int end = text.IndexOf('\n', start);
        return end < 0 ? text[start..] : text[start..end];
    }

    private Group GetGroup(int gn, bool bCreate)
    {
        if (Groups.TryGetValue(gn, out var g)) return g;
        if (!bCreate) return null;
        g = new Group { name = gn };
        Groups.Add(gn, g);
        return g;
    }

    public void addFile(string file, int start)
    {
        if (GroupNames.Length == 0 || file == null) return;
        int gn = TextHash.Get(GroupNames[0]);
        string shortName = AfterTarn(file);
        if (shortName == null) return;
        if (shortName.Contains("Tarn")) shortName = AfterTarn(shortName) ?? shortName;
        GetGroup(gn, true).nameToKey.TryAdd(TextHash.Get(shortName), file);
    }

    public bool TryGetValue(int gn, int name, out string key)
    {
        key = null;
        var g = GetGroup(gn, false);
        return g != null && g.TryGetValue(name, out key);
    }

    public bool Has(int gn, int name)
    {
        var g = GetGroup(gn, false);
        return g != null && g.Has(name);
    }

    public void clear() => Groups.Clear();

    public static void AddFile(string file, int start) => instance.addFile(file, start);

    public static void Clear() => instance.clear();

    /// <summary>Looks up a short name in a group; quiet on failure.</summary>
    public static bool tryGetValue(string gn, string name, out string key)
        => instance.TryGetValue(TextHash.Get(gn), TextHash.Get(name), out key);

    /// <summary>As <see cref="tryGetValue"/>, logging "Group:{0} name:{1} not find!" on failure.</summary>
    public static bool TryGetValue(string gn, string name, out string key)
    {
        if (tryGetValue(gn, name, out key)) return true;
        Log.Error("Group:{0} name:{1} not find!", gn, name);
        return false;
    }

    public static bool Has(string gn, string name) => instance.Has(TextHash.Get(gn), TextHash.Get(name));

    /// <summary>One group: file key to full asset path.</summary>
    public class Group
    {
        public int name;

        public Dictionary<int, string> nameToKey = new Dictionary<int, string>();

        public void AddPath(int fileKey, string key) => nameToKey.Add(fileKey, key);

        public bool TryGetValue(int file, out string key) => nameToKey.TryGetValue(file, out key);

        public bool Has(int file) => nameToKey.ContainsKey(file);
    }
}
