namespace Tarn;

/// <summary>
/// The pack reader of micro-client mode. Every entry of the server's file list is served from a local
/// archive, from the local cache folder, or, until it has been fetched, from the server: the start-up
/// fetches the missing non-bundle files, and each bundle is fetched when it is first asked for through the
/// callback form of <see cref="Find(string, Action{string, int, int})"/>. Main thread only.
/// </summary>
public partial class MicroendPack : IPackRead
{
    /// <summary>Address prefix of the file server; a file's address is this plus its entry name.</summary>
    public string serverRoot;

    /// <summary>The local cache folder (ends with "/"); a cached file lies at this plus its entry name.</summary>
    public string localRoot;

    public Dictionary<string, Res> ResList = new Dictionary<string, Res>(StringComparer.Ordinal);

    /// <summary>The files present in the cache folder, saved as "current_filelist.txt" there.</summary>
    public FileList currentList;

    /// <summary>How many downloads the start-up issues before it waits for all of them; at least 1.</summary>
    public int MaxDownCount;

    /// <summary>Downloads started and not yet finished successfully.</summary>
    public int downing_count;

    /// <summary>The speed last reported by a running download, in bytes per second.</summary>
    public int downSpeed;

    public MicroendPack()
    {
        MaxDownCount = 1;
    }

    public Stream FindBaseStream(string file, out int lenght)
    {
        if (!ResList.TryGetValue(file, out var res))
        {
            lenght = 0;
            return null;
        }
        lenght = res.info?.size ?? 0;
        return res.GetStream(localRoot, file);
    }

    public string Find(string file, out int offset, out int lenght)
    {
        if (!ResList.TryGetValue(file, out var res))
        {
            offset = 0;
            lenght = 0;
            return null;
        }
        return res.GetDiskFile(localRoot, file, out offset, out lenght);
    }

    public bool IsExistFile(string file) => ResList.ContainsKey(file);

    public void EachAllFile(Action<string> files)
    {
        foreach (var name in ResList.Keys)
            files(name);
    }

    public void Release() => ResList.Clear();

    /// <summary>
    /// A rectangle of the given size centred at (center_x, center_y) from the middle of a width x height
    /// area.
    /// </summary>
    public static Engine.Rect ToScenePoint(float center_x, float center_y, float size_x, float size_y, float width, float height)
        => new Engine.Rect(width * 0.5f + center_x - size_x * 0.5f, height * 0.5f + center_y - size_y * 0.5f, size_x, size_y);
}
