namespace Tarn;

/// <summary>
/// A pack reader over a plain folder: every file below the root, named by its relative path with
/// "/" separators. Root plus name may be at most 512 characters; a longer or escaping name is not found.
/// </summary>
public class DirectoryPackRead : IPackRead
{
    const int MaxPath = 512;

    // The root; lookups build a new text instead of writing names into this buffer, so readers on
    // two threads cannot mix their names.
    readonly char[] bufs = new char[MaxPath];
    readonly int lenght;
    readonly string rootPath;

    public List<string> AllFiles;

    public DirectoryPackRead(string root)
    {
        root = root.Replace('\\', '/');
        if (!root.EndsWith('/'))
            root += "/";
        if (root.Length > MaxPath)
            throw new ArgumentException("pack folder path longer than " + MaxPath + " characters", nameof(root));
        root.CopyTo(0, bufs, 0, root.Length);
        lenght = root.Length;
        rootPath = root;

        AllFiles = new List<string>();
        if (Directory.Exists(root))
        {
            foreach (var path in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
                AllFiles.Add(path.Replace('\\', '/').Substring(lenght));
        }
    }

    /// <summary>Root plus <paramref name="file"/>, or null when the name would leave the root or not fit.</summary>
    public string GetDstFile(string file)
    {
        if (!EntryName.IsSafe(file) || lenght + file.Length > MaxPath)
            return null;
        return string.Concat(rootPath, file);
    }

    public Stream FindBaseStream(string file, out int lenght)
    {
        string path = GetDstFile(file);
        if (path == null || !File.Exists(path))
        {
            lenght = 0;
            return null;
        }
        var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        lenght = (int)Math.Min(fs.Length, int.MaxValue);
        return fs;
    }

    public string Find(string file, out int offset, out int lenght)
    {
        offset = 0;
        string path = GetDstFile(file);
        var info = path == null ? null : new FileInfo(path);
        if (info == null || !info.Exists)
        {
            lenght = 0;
            return null;
        }
        lenght = (int)Math.Min(info.Length, int.MaxValue);
        return path;
    }

    public void Find(string file, Action<string, int, int> onloadEnd)
    {
        string path = Find(file, out int offset, out int lenght);
        onloadEnd(path, offset, lenght);
    }

    public void Release()
    {
        AllFiles?.Clear();
        AllFiles = null;
    }

    public bool IsExistFile(string file)
    {
        string path = GetDstFile(file);
        return path != null && File.Exists(path);
    }

    public void EachAllFile(Action<string> files)
    {
        var all = AllFiles;
        if (all == null)
            return;
        foreach (var name in all)
            files(name);
    }

    public void ClearCache() { }
}
