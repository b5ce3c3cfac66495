using System.Text;

namespace Tarn;

/// <summary>
/// The current resource pack: a pack reader and the pack's version record. All lookups go through
/// the static facade; without a pack (or a reader) they answer as an empty pack does.
/// <see cref="Instance"/> is replaced as a whole, complete, so a thread that reads it sees the old
/// pack, no pack, or the new one ready to use.
/// </summary>
public partial class ResourcesPack
{
    const string FindLog = "FindBaseStream FindBaseStream FindBaseStream ";
    static readonly EmptyPackRead s_empty = new EmptyPackRead();
    static volatile ResourcesPack s_instance;

    public IPackRead packRead;
    public ResourceConfig config;

    /// <summary>The current pack, or null.</summary>
    public static ResourcesPack Instance
    {
        get => s_instance;
        private set => s_instance = value;
    }

    public static ResourcesPack Current => Instance;

    public static bool IsVaild => Instance != null;

    public bool isVaild => packRead != null;

    static IPackRead Reader => Instance?.packRead ?? s_empty;

    public static Stream FindBaseStream(string file) => FindBaseStream(file, out _);

    public static Stream FindBaseStream(string file, out int lenght)
    {
        Engine.EngineLog.Info(FindLog);
        return Reader.FindBaseStream(file, out lenght);
    }

    public static string Find(string file, out int offset, out int lenght) => Reader.Find(file, out offset, out lenght);

    public static void Find(string file, Action<string, int, int> onloadEnd) => Reader.Find(file, onloadEnd);

    public static bool IsExistFile(string file) => Reader.IsExistFile(file);

    public static void EachAllFile(Action<string> files) => Reader.EachAllFile(files);

    /// <summary>The reader as a <typeparamref name="T"/>; null without a reader, an invalid cast for another kind.</summary>
    public T GetPack<T>() where T : class, IPackRead
    {
        var reader = packRead;
        return reader == null ? null : (T)reader;
    }

    public void Clear()
    {
        packRead?.Release();
        packRead = null;
        config = null;
    }

    public void InitPatchUnite(List<Archive> patchs)
    {
        Clear();
        packRead = PackReadFactory.CreateResUnitePackRead(patchs);
        config = LoadConfigOrNone(packRead);
    }

    public void InitExterDirectory(string filepath)
    {
        Clear();
        packRead = PackReadFactory.CreateExterDirPackRead(filepath);
        config = LoadConfigOrNone(packRead);
    }

    // A malformed version line is logged and the pack stays open with its reader and a version-less record.
    static ResourceConfig LoadConfigOrNone(IPackRead packRead)
    {
        try
        {
            return LoadResourceConfig(packRead);
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            Logger.LogError("资源包的版本文件格式错误! " + e.Message);
            Logger.LogException(e);
            return new ResourceConfig();
        }
    }

    public void InitEmptyFile()
    {
        Clear();
        packRead = new EmptyPackRead();
        config = new ResourceConfig();
    }

    /// <summary>
    /// The version record of the pack's "resoruce_config"; a version-less record (logged) when the
    /// entry is missing. A malformed version line throws.
    /// </summary>
    public static ResourceConfig LoadResourceConfig(IPackRead packRead)
    {
        if (packRead == null)
            return null;
        var stream = packRead.FindBaseStream(ResourceConfig.filename, out _);
        if (stream == null)
        {
            Logger.LogError("资源包当中没有包含版本文件!");
            return new ResourceConfig();
        }
        using var reader = new StreamReader(stream, Encoding.UTF8, true);
        var rc = new ResourceConfig();
        rc.Load(reader);
        return rc;
    }
}
