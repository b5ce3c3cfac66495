using Engine;

namespace Tarn;

/// <summary>
/// Stacks archives into one name space in which a later archive hides the same names in earlier
/// ones. Keeps only (file, absolute offset, size) per name; no archive stays open.
/// </summary>
public partial class ResUnite : IPackRead
{
    const string FindLog = "Res Unite Find Base Stream ";
    static readonly string s_findResLog = FindLog + nameof(Res);

    // Filled once, never removed from, so it iterates in insertion order.
    public Dictionary<string, Res> ResList = new Dictionary<string, Res>(StringComparer.Ordinal);

    public ResUnite(List<Archive> zips) => Init(zips);

    /// <summary>
    /// Walks the archives from last to first and keeps the first record of every name, then releases
    /// each archive.
    /// </summary>
    public void Init(List<Archive> zips)
    {
        int total = 0;
        foreach (var zip in zips)
            total += zip.fileItems?.Length ?? 0;
        ResList.EnsureCapacity(total);

        for (int i = zips.Count - 1; i >= 0; i--)
        {
            var zip = zips[i];
            var items = zip.fileItems;
            if (items != null)
            {
                string pag = zip.data_file;
                int data = zip.data_position;
                foreach (var fi in items)
                {
                    if (fi == null)
                        continue;
                    long offset = (long)data + fi.offset;
                    if (offset > int.MaxValue)
                    {
                        // Offsets are 32-bit: an entry beyond 2 GiB of its file cannot be handed out.
                        Log.Error("file:{0} offset:{1} size:{2} error!", pag, offset, fi.size);
                        continue;
                    }
                    ResList.TryAdd(fi.name, new Res { pag = pag, offset = (int)offset, size = fi.size });
                }
            }
            zip.Release();
        }
    }

    public Res GetRes(string f) => ResList.TryGetValue(f, out var res) ? res : null;

    public Stream FindBaseStream(string file, out int lenght)
    {
        var res = GetRes(file);
        EngineLog.Info(res == null ? FindLog : s_findResLog);
        return FindBaseStream(res, out lenght);
    }

    public Stream FindBaseStream(Res res, out int lenght)
    {
        if (res == null)
        {
            lenght = 0;
            return null;
        }
        lenght = res.size;
        return res.GetStream();
    }

    public string Find(string file, out int offset, out int lenght)
    {
        var res = GetRes(file);
        if (res == null)
        {
            offset = 0;
            lenght = 0;
            return null;
        }
        offset = res.offset;
        lenght = res.size;
        return res.pag;
    }

    public void Find(string file, Action<string, int, int> onloadEnd)
    {
        string path = Find(file, out int offset, out int lenght);
        onloadEnd(path, offset, lenght);
    }

    public void Release() => ResList.Clear();

    public bool IsExistFile(string file) => ResList.ContainsKey(file);

    public void EachAllFile(Action<string> files)
    {
        foreach (var name in ResList.Keys)
            files(name);
    }
}
