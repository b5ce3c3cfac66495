using System.Globalization;
using System.Text;

namespace Tarn;

/// <summary>
/// A list of files with size and CRC-32, kept as UTF-8 text: one "name TAB size TAB crc32" line
/// per file, numbers in decimal ("filelist.txt", "current_filelist.txt").
/// </summary>
public partial class FileList
{
    public Dictionary<string, Info> fileToCrc32 = new Dictionary<string, Info>(StringComparer.Ordinal);

    /// <summary>Reads <paramref name="file"/>; a missing file gives an empty list.</summary>
    public void Init(string file)
    {
        if (!File.Exists(file))
        {
            fileToCrc32.Clear();
            return;
        }
        Init(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read));
    }

    /// <summary>
    /// Reads the stream and closes it. A line that does not parse, a name given twice or a name that
    /// would leave its folder throws; the entries read before stay.
    /// </summary>
    public void Init(Stream stream)
    {
        fileToCrc32.Clear();
        using var reader = new StreamReader(stream, Encoding.UTF8, true);
        string line;
        int number = 0;
        while ((line = reader.ReadLine()) != null)
        {
            number++;
            int t1 = line.IndexOf('\t');
            int t2 = t1 < 0 ? -1 : line.IndexOf('\t', t1 + 1);
            if (t2 < 0)
                throw new FormatException($"file list line {number}: fewer than three fields");
            int t3 = line.IndexOf('\t', t2 + 1);
            string name = line.Substring(0, t1);
            var sizeText = line.AsSpan(t1 + 1, t2 - t1 - 1);
            var crcText = t3 < 0 ? line.AsSpan(t2 + 1) : line.AsSpan(t2 + 1, t3 - t2 - 1);
            if (!int.TryParse(sizeText, NumberStyles.None, CultureInfo.InvariantCulture, out int size)
                || !uint.TryParse(crcText, NumberStyles.None, CultureInfo.InvariantCulture, out uint crc))
                throw new FormatException($"file list line {number}: bad size or crc32 \"{line}\"");
            if (!EntryName.IsSafe(name))
            {
                // Refused alone: the other entries of the list stay usable.
                Log.Error("file list line {0}: name \"{1}\" would leave its folder, skipped", number, name);
                continue;
            }
            if (fileToCrc32.ContainsKey(name))
                throw new FormatException($"file list line {number}: name \"{name}\" given twice");
            Add(name, new Info { size = size, crc32 = crc });
        }
    }

    /// <summary>Writes the list (UTF-8 with a byte-order mark, LF line ends); errors are logged.</summary>
    public void Save(string file)
    {
        try
        {
            int slash = file.LastIndexOf('/');
            if (slash > 0)
                Directory.CreateDirectory(file.Substring(0, slash));
            using var writer = new StreamWriter(file, false, new UTF8Encoding(true));
            writer.NewLine = "\n";
            foreach (var kv in fileToCrc32)
            {
                writer.Write(kv.Key);
                writer.Write('\t');
                writer.Write(kv.Value.size.ToString(CultureInfo.InvariantCulture));
                writer.Write('\t');
                writer.Write(kv.Value.crc32.ToString(CultureInfo.InvariantCulture));
                writer.Write('\n');
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    public bool TryGetValue(string file, out int size, out uint crc32)
    {
        if (fileToCrc32.TryGetValue(file, out var info))
        {
            size = info.size;
            crc32 = info.crc32;
            return true;
        }
        size = 0;
        crc32 = 0;
        return false;
    }

    /// <summary>Adds an entry; a name already present throws.</summary>
    public void Add(string file, Info info) => fileToCrc32.Add(file, info);

    public bool has(string file) => fileToCrc32.ContainsKey(file);

    public bool Remove(string key) => fileToCrc32.Remove(key);

    public void Compare(FileList other,
        Action<KeyValuePair<string, Info>, KeyValuePair<string, Info>> common,
        Action<KeyValuePair<string, Info>> selfhas,
        Action<KeyValuePair<string, Info>> otherhas)
        => Comparer(fileToCrc32, other.fileToCrc32, common, selfhas, otherhas);

    /// <summary>
    /// Calls <paramref name="common"/> for each key in both maps (in <paramref name="t1"/>'s order),
    /// then <paramref name="t1fun"/> for keys only in t1, then <paramref name="t2fun"/> for keys only
    /// in t2. All lists are made before the first call, so the callbacks may change either map.
    /// </summary>
    public static void Comparer<TKey, TValue>(IDictionary<TKey, TValue> t1, IDictionary<TKey, TValue> t2,
        Action<KeyValuePair<TKey, TValue>, KeyValuePair<TKey, TValue>> common,
        Action<KeyValuePair<TKey, TValue>> t1fun,
        Action<KeyValuePair<TKey, TValue>> t2fun)
    {
        var both = new List<(KeyValuePair<TKey, TValue>, KeyValuePair<TKey, TValue>)>();
        var only1 = new List<KeyValuePair<TKey, TValue>>();
        var only2 = new List<KeyValuePair<TKey, TValue>>();
        foreach (var kv in t1)
        {
            if (t2.TryGetValue(kv.Key, out var other))
                both.Add((kv, new KeyValuePair<TKey, TValue>(kv.Key, other)));
            else
                only1.Add(kv);
        }
        foreach (var kv in t2)
        {
            if (!t1.ContainsKey(kv.Key))
                only2.Add(kv);
        }
        if (common != null)
            foreach (var (a, b) in both)
                common(a, b);
        if (t1fun != null)
            foreach (var kv in only1)
                t1fun(kv);
        if (t2fun != null)
            foreach (var kv in only2)
                t2fun(kv);
    }
}
