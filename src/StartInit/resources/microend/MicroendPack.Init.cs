using System.Collections;

namespace Tarn;

public partial class MicroendPack
{
    const string BundlePrefix = "AB/";

    /// <summary>
    /// The start-up, a resumable routine: reconciles the cache folder with the server's file list, takes what
    /// the local archives hold in the right version from them, and downloads the missing non-bundle files
    /// (every missing file with <see cref="ResourcesPack.MicroendInitInfo.isDownAll"/>) once
    /// <see cref="ResourcesPack.MicroendInitInfo.isCanDowning"/> agrees. Progress goes to <paramref name="minfo"/>.
    /// </summary>
    public IEnumerator Init(List<Archive> archives, string localRoot, string serverRoot, ResourcesPack.MicroendInitInfo minfo)
    {
        this.localRoot = localRoot;
        this.serverRoot = serverRoot;
        currentList = new FileList();

        // The file list is fetched without asking: a consent asked before the sizes are known would be answered
        // (for good) without the question, so the player would never be asked before the files themselves.
        yield return FileCache.Init(currentList, localRoot, serverRoot, null, OnLocalFile, OnServerFile);

        if (archives != null && archives.Count > 0)
            InitByArchive(archives);

        minfo.current = 0;
        minfo.currentSize = 0;
        minfo.total = 0;
        minfo.totalSize = 0;
        var needs = new List<string>();
        foreach (var kv in ResList)
        {
            if (!minfo.isDownAll && kv.Key.StartsWith(BundlePrefix, StringComparison.Ordinal))
                continue;
            int size = kv.Value.info.size;
            minfo.total += 1;
            minfo.totalSize += size;
            if (kv.Value.type == Type.Server)
            {
                needs.Add(kv.Key);
                minfo.needDownSize += size;
                minfo.needDownCount += 1;
            }
            else
            {
                minfo.current += 1;
                minfo.currentSize += size;
            }
        }
        if (needs.Count == 0)
            yield break;

        while (!minfo.isCanDowning())
            yield return null;

        int inFlight = 0;
        Action<string, int, int> onDone = (_, _, lenght) =>
        {
            inFlight--;
            minfo.current += 1;
            minfo.currentSize += lenght;
        };
        int batch = Math.Max(1, MaxDownCount);
        for (int i = 0; i < needs.Count; i++)
        {
            inFlight++;
            Find(needs[i], onDone);
            if (i % batch == 0)
            {
                while (inFlight > 0)
                {
                    minfo.downingSize = DowningBytes();
                    yield return null;
                }
            }
        }
        while (inFlight > 0)
        {
            minfo.downingSize = DowningBytes();
            yield return null;
        }
        minfo.downingSize = 0;
    }

    /// <summary>Bytes received so far by the downloads in flight.</summary>
    long DowningBytes()
    {
        long sum = 0;
        foreach (var d in _downs.Values)
            if (d.http != null) sum += d.http.bytesDownloaded;
        return sum;
    }

    /// <summary>
    /// A resumable routine: compares the server's "version.txt" with the cached copy (the pack's own
    /// <see cref="serverRoot"/> when <paramref name="serverRoot"/> is empty) and hands the result to
    /// <paramref name="onend"/>.
    /// </summary>
    public IEnumerator CheckVersion(string serverRoot, Action<VersionCheckInfo> onend)
    {
        var check = new VersionCheckInfo();
        string root = string.IsNullOrEmpty(serverRoot) ? this.serverRoot : serverRoot;
        yield return check.Check(root, localRoot, FileCache.version, FileCache.filelist);
        onend?.Invoke(check);
    }

    void OnLocalFile(string name, FileList.Info info) => ResList[name] = new Res { type = Type.Local, info = info };

    void OnServerFile(string name, FileList.Info info) => ResList[name] = new Res { type = Type.Server, info = info };

    /// <summary>
    /// Serves from the archives every entry still on the server that their own "filelist.txt" lists with the
    /// server's size and CRC-32. The archives are closed afterwards; their regions are read by path.
    /// </summary>
    public void InitByArchive(List<Archive> archives)
    {
        try
        {
            var files = new Dictionary<string, FI>(StringComparer.Ordinal);
            foreach (var archive in archives)
            {
                if (archive?.fileItems == null)
                    continue;
                foreach (var item in archive.fileItems)
                {
                    if (item != null)
                        files.TryAdd(item.name, new FI(archive, item));
                }
            }

            FileList list;
            try
            {
                list = ReadByArchive(files);
            }
            catch (Exception ex)
            {
                // A list that cannot be read vouches for nothing: those files come from the server.
                Log.Error("archive filelist.txt error!");
                Log.Exception(ex);
                return;
            }
            if (list == null)
                return;

            foreach (var kv in ResList)
            {
                var res = kv.Value;
                if (res.type != Type.Server)
                    continue;
                if (!list.fileToCrc32.TryGetValue(kv.Key, out var info) || info != res.info)
                    continue;
                if (!files.TryGetValue(kv.Key, out var fi))
                    continue;
                long offset = (long)fi.archive.data_position + fi.item.offset;
                if (offset > int.MaxValue)
                    continue;
                res.type = Type.Archive;
                res.res = new ResUnite.Res { pag = fi.archive.data_file, offset = (int)offset, size = fi.item.size };
            }
        }
        finally
        {
            foreach (var archive in archives)
                archive?.Release();
        }
    }

    /// <summary>Serves every entry that <paramref name="archive"/> holds from it, whatever its version.</summary>
    public void SetByArchive(Archive archive)
    {
        if (archive?.fileItems == null)
            return;
        foreach (var item in archive.fileItems)
        {
            if (item == null || !ResList.TryGetValue(item.name, out var res))
                continue;
            long offset = (long)archive.data_position + item.offset;
            if (offset > int.MaxValue)
                continue;
            res.type = Type.Archive;
            res.res = new ResUnite.Res { pag = archive.data_file, offset = (int)offset, size = item.size };
        }
    }

    /// <summary>The file list held as the entry "filelist.txt", or null without one. A list that does not parse throws.</summary>
    public static FileList ReadByArchive(Dictionary<string, FI> files)
    {
        if (!files.TryGetValue(FileCache.filelist, out var fi))
            return null;
        var list = new FileList();
        list.Init(fi.item.GetStream(fi.archive));
        return list;
    }
}
