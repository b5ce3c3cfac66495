using System.IO.Compression;

namespace Tarn;

/// <summary>
/// The installed package opened as a zip file, with a map from full entry name to entry index.
/// Stored entries are handed out as windows on the package file; compressed ones as the zip
/// reader's inflating stream.
/// </summary>
public class ZipPack
{
    public const string suffix = ".awb";
    public const string DefaultName = "Data.awb";
    public const string FullName = "FullData.awb";
    public const string patchname = "patchs.awb";
    public const string extendedname = "extended.wp";
    public const string patchsuffix = ".wp";
    public const string Microend = "Microend.awb";

    ZipArchive mZipfile;
    FileStream mFile;
    string mPath;
    ZipDirectory.Entry[] mDirectory;
    readonly Dictionary<string, long> mZipEntrys = new Dictionary<string, long>(StringComparer.Ordinal);

    public ZipPack()
    {
    }

    public ZipPack(string filepath, string password) => Init(filepath, password);

    /// <summary>Path of the package file.</summary>
    public string FilePath => mPath;

    /// <summary>
    /// Opens the package and maps its file entries. A failure is logged; entries mapped before it stay.
    /// The platform reader takes no password: the package is opened with the empty one.
    /// </summary>
    public void Init(string filepath, string password)
    {
        mPath = filepath;
        try
        {
            mFile = new FileStream(filepath, FileMode.Open, FileAccess.Read, FileShare.Read);
            mZipfile = new ZipArchive(mFile, ZipArchiveMode.Read, true);
            InitFileList();
            try
            {
                var dir = ZipDirectory.Read(mFile);
                if (dir.Length == mZipfile.Entries.Count)
                    mDirectory = dir;
                else
                    Log.Warning("AssetZip directory of {0} lists {1} entries, the reader {2}: stored entries are copied", filepath, dir.Length, mZipfile.Entries.Count);
            }
            catch (Exception ex)
            {
                Log.Warning("AssetZip directory of {0} unreadable ({1}): stored entries are copied", filepath, ex.Message);
            }
        }
        catch (Exception ex)
        {
            Log.Error("AssetZip.init error file:{0}!", filepath);
            Log.Exception(ex);
        }
    }

    /// <summary>Adds every file entry (folders left out) in directory order; a duplicate name throws.</summary>
    public void InitFileList()
    {
        var entries = mZipfile.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            string name = entries[i].FullName;
            if (name.Length == 0 || name[name.Length - 1] == '/')
                continue;
            if (!mZipEntrys.TryAdd(name, i))
                throw new InvalidDataException("duplicate zip entry " + name);
        }
    }

    /// <summary>
    /// The stream of the entry named <paramref name="file"/> (a full entry name): for a stored entry
    /// an <see cref="Archive.PartialInputStream"/> on the package file, else the inflating stream.
    /// Logs "file: {0} not find!" and answers null when there is no such entry.
    /// </summary>
    public Stream FindFileStream(string file)
    {
        if (!mZipEntrys.TryGetValue(file, out long index))
        {
            Log.Error("file: {0} not find!", file);
            return null;
        }
        if (mDirectory != null)
        {
            var e = mDirectory[index];
            if (e.IsPlainStored)
            {
                long data = ZipDirectory.DataOffset(mFile, e);
                if (data >= 0)
                    return new Archive.PartialInputStream(mPath, data, e.compressedSize);
            }
        }
        return mZipfile.Entries[(int)index].Open();
    }

    /// <summary>
    /// The sizes the zip directory gives for the entry named <paramref name="file"/> (uncompressed and stored);
    /// false without such an entry.
    /// </summary>
    public bool TryGetSizes(string file, out long length, out long compressedLength)
    {
        length = compressedLength = 0;
        if (mZipfile == null || !mZipEntrys.TryGetValue(file, out long index))
            return false;
        var entry = mZipfile.Entries[(int)index];
        length = entry.Length;
        compressedLength = entry.CompressedLength;
        return true;
    }

    public bool hasExist(string file) => mZipEntrys.ContainsKey(file);

    public void EachAllFile(Action<string> fun)
    {
        foreach (var name in mZipEntrys.Keys)
            fun(name);
    }

    public void Release()
    {
        mZipfile?.Dispose();
        mZipfile = null;
        mFile?.Dispose();
        mFile = null;
        mDirectory = null;
    }
}
