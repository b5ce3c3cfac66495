using System.Collections;
using XTools;

namespace Tarn;

/// <summary>
/// Brings the program and the resources up to the versions of the server configuration: looks up the
/// program entry of its channel, leads to a newer installation package or to the complete-data step, then
/// downloads, checks and merges the newer resource patches (the merge on a pool thread). It shows nothing:
/// the owner polls <see cref="CurrentStep"/> and the sizes each frame and sets <see cref="isContinue"/>
/// at the waiting points.
/// </summary>
public partial class VersionUpdate : ASyncOperation
{
    public enum Step
    {
        Null = 0,
        DownPathlisting = 1,
        DownPrograming = 2,
        InstallProgram = 3,
        ShowProgramUrl = 4,
        DownFullData = 5,
        DownPatching = 6,
        InstallPatching = 7,
    }

    // Written by the routine (main thread, then a pool thread), read by the owner on the main thread.
    volatile Step mStep = Step.Null;
    volatile string _program_down_url;
    volatile string _install_apk_file;
    volatile string _downingfile;
    volatile PatchUnite _patchunite;
    volatile bool _isAlterResources;
    long _downsize;
    long _currentsize;
    long _downspeed;

    readonly string Channel;
    readonly bool isOnlyCheckProgram;

    /// <summary>Set by the owner to go on from a waiting point; cleared by the machine when it gets there.</summary>
    public bool isContinue;

    public ProgramVersion.Data programData;
    public List<PatchVersionCheck.Data> down_patch_list;
    public PatchVersionCheck.Data current_down;

    public VersionUpdate(string channel, bool isOnlyCheckProgram)
    {
        Logger.LogDebug("检测更新:" + channel);
        Channel = channel;
        this.isOnlyCheckProgram = isOnlyCheckProgram;
        _isAlterResources = false;
        // An exception in any step ends the machine with that error, so the owner's error handler is told.
        MagicThread.StartForeground(new GuardedRoutine(Begin(), e =>
        {
            Log.Exception(e);
            error_message(e.Message);
        }));
    }

    public Step CurrentStep => mStep;

    public string program_down_url { get => _program_down_url; private set => _program_down_url = value; }

    /// <summary>The checked package, set when the step becomes <see cref="Step.InstallProgram"/>.</summary>
    public string install_apk_file { get => _install_apk_file; private set => _install_apk_file = value; }

    public string downingfile { get => _downingfile; private set => _downingfile = value; }

    /// <summary>Total bytes of the step: the package size, or the sum of the patch sizes.</summary>
    public long downsize { get => Volatile.Read(ref _downsize); private set => Volatile.Write(ref _downsize, value); }

    /// <summary>Bytes downloaded so far in the step, over all patches.</summary>
    public long currentsize { get => Volatile.Read(ref _currentsize); private set => Volatile.Write(ref _currentsize, value); }

    public long downspeed { get => Volatile.Read(ref _downspeed); private set => Volatile.Write(ref _downspeed, value); }

    /// <summary>The merge, once it is made; its counters are what the owner shows meanwhile.</summary>
    public PatchUnite patchunite { get => _patchunite; private set => _patchunite = value; }

    /// <summary>Patches were merged into the local patch archive.</summary>
    public bool isAlterResources { get => _isAlterResources; private set => _isAlterResources = value; }

    protected override void error_message(string message)
    {
        error = message;
        Logger.LogError("版本更新失败:" + message);
        isDone = true;
    }

    /// <summary>Hands the complete-data step to the owner and waits for it.</summary>
    public void CheckFullData()
    {
        isContinue = false;
        mStep = Step.DownFullData;
    }

    /// <summary>The machine. Its last part (the merge) runs on a pool thread.</summary>
    public IEnumerator Begin()
    {
        var local = ProgramConfig.Default.version;
        mStep = Step.DownPathlisting;
        if (!CheckVersion.InitProgramData(Channel, out programData))
        {
            error_message("查找不到对应的频道数据!" + Channel);
            yield break;
        }
        if (programData == null)
        {
            Logger.LogWarning("programData == null");
            isDone = true;
            yield break;
        }
        if (string.IsNullOrEmpty(programData.url))
        {
            error_message(string.Format("补丁列表当中查找程序包失败!channel:{0}", Channel));
            yield break;
        }

        var server = programData.version;
        ProgramConfig.ServerVersion = server;
        Logger.LogWarning("server version:{0} {1}", server, local);

        if (local > server)
        {
            Logger.LogWarning("localversion:{0} > serverversion:{1} 不需要更新!", local, server);
            CheckFullData();
            while (!isContinue) yield return null;
            isDone = true;
            yield break;
        }

        if (local < server)
        {
            var program = DownProgram();
            while (program.MoveNext()) yield return program.Current;
            yield break;
        }

        CheckFullData();
        while (!isContinue) yield return null;

        if (isOnlyCheckProgram)
        {
            isDone = true;
            yield break;
        }

        var list = new List<PatchVersionCheck.Data>();
        var pack = ResourcesPack.Instance;
        if (pack?.config?.version == null)
        {
            // nothing to compare the patches with: the pack did not open
            error_message("资源包没有打开，无法检测补丁!");
            yield break;
        }
        PatchVersionCheck.Load(pack.config.version, list);
        down_patch_list = list;
        progress = 0.4f;
        if (list.Count == 0)
        {
            Logger.LogDebug("本地版本与服务器版本一至或高于服务器版本，不需要更新！");
            isDone = true;
            yield break;
        }

        long total = 0;
        foreach (var p in list) total += p.size;
        downsize = total;
        isContinue = false;
        mStep = Step.DownPatching;
        while (!isContinue) yield return null;

        var downloaded = new List<(PatchVersionCheck.Data patch, string file)>();
        var patches = DownPatches(list, downloaded);
        while (patches.MoveNext()) yield return patches.Current;
        if (isDone) yield break;

        yield return new BackgroundTask();
        InstallPatches(downloaded);
    }

    // Step 4: the newer installation package, downloaded and checked; the owner installs it.
    IEnumerator DownProgram()
    {
        mStep = Step.ShowProgramUrl;
        isContinue = false;
        program_down_url = programData.url;
        while (!isContinue) yield return null;

        // A package is code that replaces the program: without an MD5 to check it against it is not taken.
        if (string.IsNullOrEmpty(programData.md5))
        {
            error_message(string.Format("安装包:{0}:{1} 没有md5，不能安装!", programData.version, program_down_url));
            yield break;
        }

        string file = programData.GetLocalFile();
        var http = FileMd5.Watch(HttpFactory.Down(program_down_url, file, 0, false));
        downsize = 0;
        mStep = Step.DownPrograming;
        while (!http.isDone)
        {
            currentsize = http.bytesDownloaded;
            downspeed = http.speed;
            if (downsize == 0) downsize = http.size;
            yield return null;
        }
        currentsize = http.size;
        if (http.error != null)
        {
            error_message(string.Format("安装包:{0}:{1} 下载失败! error:{2}", programData.version, program_down_url, http.error));
            yield break;
        }

        var md5 = FileMd5.Of(http, file);
        while (!md5.isDone) yield return null;
        if (md5.md5 != null && string.Equals(md5.md5, programData.md5, StringComparison.OrdinalIgnoreCase))
        {
            install_apk_file = file;
            mStep = Step.InstallProgram;
            yield break;
        }
        TryDelete(file);
        error_message(string.Format("安装包 md5检测失败 下载md5:{0},服务器上的md5:{1} !", md5.md5, programData.md5));
    }

    // Step 10: every patch downloaded and checked, lowest version first; any failure ends the operation.
    IEnumerator DownPatches(List<PatchVersionCheck.Data> list, List<(PatchVersionCheck.Data, string)> downloaded)
    {
        currentsize = 0;
        downspeed = 0;
        long done = 0;
        foreach (var patch in list)
        {
            current_down = patch;
            if (string.IsNullOrEmpty(patch.url))
            {
                error_message(string.Format("补丁:{0} 下载路径没有配置!", patch.version));
                yield break;
            }
            if (string.IsNullOrEmpty(patch.md5))
            {
                // The log names the entry, so the configuration's author finds it.
                error_message(string.Format("补丁:{0}:{1} 没有配置md5!", patch.version, patch.url));
                yield break;
            }
            string local = PatchFile(patch);
            if (local == null)
            {
                error_message(string.Format("补丁:{0} 文件名不合法! url:{1}", patch.version, patch.url));
                yield break;
            }
            downingfile = patch.url;
            downloaded.Add((patch, local));
            Logger.LogDebug("down patch! version:{0} url:{1}", patch.version, patch.url);

            var http = FileMd5.Watch(HttpFactory.Down(patch.url, local, 0, false));
            while (!http.isDone)
            {
                currentsize = done + http.bytesDownloaded;
                downspeed = http.speed;
                yield return null;
            }
            done += patch.size;
            currentsize = done;
            if (http.error != null)
            {
                error_message(string.Format("补丁:{0}:{1} 下载失败! error:{2}", patch.version, patch.url, http.error));
                yield break;
            }

            var md5 = FileMd5.Of(http, local);
            if (downloaded.Count == list.Count)
            {
                // the last patch: the merge starts while its hash catches up, and waits for the verdict
                _lastCheck = new PatchCheck(patch, local, md5);
                yield break;
            }
            while (!md5.isDone) yield return null;
            if (!Md5Matches(patch, md5))
            {
                error_message(Md5Failure(patch, md5));
                TryDelete(local);
                yield break;
            }
        }
    }

    static bool Md5Matches(PatchVersionCheck.Data patch, FileMd5 md5)
        => md5.md5 != null && string.Equals(md5.md5, patch.md5, StringComparison.OrdinalIgnoreCase);

    static string Md5Failure(PatchVersionCheck.Data patch, FileMd5 md5)
        => string.Format("补丁:{0} md5效验失败! httpmd5:{1} realmd5:{2} ", patch.url, patch.md5, md5.md5);

    /// <summary>
    /// The local file of a patch in the update folder: its MD5 and the last segment of its address, so two
    /// patches whose addresses end in the same name never share a file while one archive keeps its name
    /// across restarts (and resumes). Null when that is no plain file name.
    /// </summary>
    internal static string PatchFile(PatchVersionCheck.Data patch)
    {
        string url = patch.url;
        int query = url.IndexOfAny(new[] { '?', '#' });
        if (query >= 0) url = url.Substring(0, query);
        string name = url.Substring(url.LastIndexOf('/') + 1);
        string file = patch.md5 + "_" + name;
        if (name.Length == 0 || !SafeName.IsPlain(patch.md5) || !SafeName.IsPlain(file))
            return null;
        return Utility.GetUpdateTempPath(file);
    }

    static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception)
        {
        }
    }
}
