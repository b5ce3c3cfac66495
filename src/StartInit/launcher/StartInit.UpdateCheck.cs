using System.Collections;
using Engine;
using XTools;

namespace Tarn;

public partial class StartInit
{
    /// <summary>The complete-data download in progress; null until one starts.</summary>
    public DFD dfd;

    /// <summary>The complete-data download; <paramref name="end"/> is called when it has ended.</summary>
    private IEnumerator DownFullData(Action end)
    {
        string local_data = ResourcesPack.LocalBase + ZipPack.FullName;
        string server_url = ABServerInfo.current.complete_data_url;
        string local_version = local_data + ".version.txt";
        string server_version_url = VersionAddress(server_url);
        if (server_version_url == null)
        {
            // no address to ask: the flow goes on with whatever data there is
            Log.Error("complete_data_url:{0} has no version address!", server_url);
            end();
            yield break;
        }
        var d = new DFD(this, server_url, server_version_url, local_data, local_version);
        dfd = d;
        var download = new GuardedRoutine(d.Start());
        StartRoutine(download);
        while (!d.isDone)
        {
            // a download that threw would never be done: its failure is the update flow's
            download.ThrowIfFailed();
            yield return null;
        }
        end();
    }

    /// <summary>The address of the complete data up to its last "." followed by ".version.txt"; null without a ".".</summary>
    internal static string VersionAddress(string server_url)
    {
        if (string.IsNullOrEmpty(server_url)) return null;
        int dot = server_url.LastIndexOf('.');
        return dot < 0 ? null : server_url.Substring(0, dot) + ".version.txt";
    }

    /// <summary>The update module, checked by MD5, then the update state machine through its retrying task.</summary>
    private IEnumerator BeginCheckUpate(bool isOnlyCheckProgram)
    {
        var info = ABServerInfo.current;
        if (string.IsNullOrEmpty(info.update_dll_url))
        {
            DeleteUpdateModuleFolder();
        }
        else
        {
            var module = DownUpdateModule(info);
            while (module.MoveNext()) yield return module.Current;
        }

        var check = new UIResourcesCheck(this);
        var task = new DTATask(
            () => new VersionUpdate(CheckVersion.default_channel, isOnlyCheckProgram),
            t => check.OnShowUI((VersionUpdate)t),
            check.OnRepeatTask);
        var begin = task.Begin();
        while (begin.MoveNext()) yield return null;
    }

    // The update module: fetched into "d/" + its MD5 and kept only when the MD5 matches; nothing reads it. A failed
    // attempt (no answer or a wrong MD5) is tried again after a growing delay; after a few the player is asked.
    private IEnumerator DownUpdateModule(ABServerInfo info)
    {
        int failures = 0;
        string lastError = null;
        while (true)
        {
            string local_file = UpdateConfig.local_dll_file;
            if (local_file == null || string.IsNullOrEmpty(info.update_dll_md5))
            {
                // nothing could ever match: the module is not fetched rather than fetched for ever
                Log.Error("update_dll_md5:{0} can not check the update module!", info.update_dll_md5);
                yield break;
            }
            if (File.Exists(local_file)) yield break;

            if (DownloadRetry.MustAsk(failures))
            {
                bool pressed = false;
                DoError(() => pressed = true);
                ShowCause(lastError);
                while (!pressed) yield return null;
                failures = 0;
            }
            else if (failures > 0)
            {
                var wait = DownloadRetry.Wait(failures);
                while (wait.MoveNext()) yield return null;
            }

            // a hash that is the same in every run, so an interrupted download resumes
            string temp = Utility.GetUpdateTempPath(TextHash.Get(local_file).ToString());
            try
            {
                DeleteUpdateModuleFolder();
                Directory.CreateDirectory(local_file.Substring(0, local_file.LastIndexOf('/')));
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
            var http = HttpFactory.Down(info.update_dll_url, temp, 0, false);
            while (!http.isDone) yield return null;
            if (http.error != null)
            {
                Log.Error("local_update_dll:{0} error:{1}", info.update_dll_url, http.error);
                lastError = http.error;
                failures++;
                continue;
            }

            var md5 = FileMd5.Start(temp);
            while (!md5.isDone) yield return null;
            try
            {
                if (!string.Equals(md5.md5, info.update_dll_md5, StringComparison.OrdinalIgnoreCase))
                {
                    Log.Error("md5码检验出错!s:{0} l:{1},重新下载!", info.update_dll_md5, md5.md5);
                    lastError = string.Format("md5码检验出错!s:{0} l:{1}", info.update_dll_md5, md5.md5);
                    File.Delete(temp);
                    failures++;
                    continue;
                }
                File.Move(temp, local_file);
                Utility.DeleteFolder(Utility.GetUpdateTempPath(""));
                yield break;
            }
            catch (Exception ex)
            {
                Log.Error("File.Move({0},{1}) error!", temp, local_file);
                Log.Exception(ex);
                lastError = ex.Message;
                failures++;
            }
        }
    }

    static void DeleteUpdateModuleFolder()
    {
        try
        {
            if (Directory.Exists(UpdateConfig.local_update_dll))
                Directory.Delete(UpdateConfig.local_update_dll, true);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    /// <summary>The micro-client start: the missing files with a consent question and a progress text.</summary>
    private IEnumerator MicroendStart()
    {
        bool isDone = false;
        bool isCanUpdate = false;
        ResourcesPack.MicroendInitInfo info = null;
        info = new ResourcesPack.MicroendInitInfo(() =>
        {
            if (isCanUpdate) return true;
            // Asked before the sizes are known (for the file list itself): the small list may come, but the
            // agreement is not taken for the files, whose question comes once their size is known.
            if (info.totalSize == 0) return true;
            var si = ABServerInfo.current;
            if (autoConsent || info.totalSize == info.currentSize || string.IsNullOrEmpty(si.mobileContent))
            {
                isCanUpdate = true;
                return true;
            }
            if (!dialog.isVisable)
                dialog.Show(si.mobileTitle, SafeFormat.Format(si.mobileContent, Utility.ToMb(info.totalSize - info.currentSize)),
                    si.mobileBtn, () => isCanUpdate = true);
            return isCanUpdate;
        });
        var init = new GuardedRoutine(ResourcesPack.InitMicroend(info, () => isDone = true));
        StartRoutine(init);

        float lastTime = Time.RealtimeSinceStartup;
        long lastSize = info.currentSize;
        int speed = 0;
        bool askedForNet = false;
        while (!isDone)
        {
            init.ThrowIfFailed();
            // A file that failed all its attempts waits for the network to be reported good again; during the
            // start nothing else would report it, so the player is asked, and the answer starts them again.
            if (MicroendPack.isWaitingNet && !askedForNet)
            {
                askedForNet = true;
                Log.Error("micro-client start: downloads wait for the network");
                var si = ABServerInfo.current;
                dialog.Show(si.errorTitle, si.downErrorContent, si.errorBtn, () =>
                {
                    askedForNet = false;
                    MicroendPack.OnNetSucce();
                });
            }
            if (isCanUpdate && info.totalSize != 0)
            {
                // The files still coming count with what they have received, so one large file moves the bar.
                long received = Math.Min(info.currentSize + info.downingSize, info.totalSize);
                float now = Time.RealtimeSinceStartup;
                if (now - lastTime >= 0.5f)
                {
                    speed = (int)Math.Max(0, (received - lastSize) / (now - lastTime));
                    lastTime = now;
                    lastSize = received;
                }
                float share = (float)received / info.totalSize;
                // The same figures as the patch progress: the speed in kilobytes per second.
                string text = SafeFormat.Format(GetLang(ABServerInfo.current.resContent), Utility.ToMb(received),
                    Utility.ToMb(info.totalSize), (share * 100).ToString("0.00"), (speed / 1024f).ToString("0.00"));
                UpdateSliderAndText(text, share, speed);
            }
            yield return null;
        }
    }

    /// <summary>Downloads the extension archive "extended.wp"; <paramref name="onend"/> gets null on success.</summary>
    /// <remarks>
    /// The archive goes to the update folder first and replaces "extended.wp" only once it is complete and opens
    /// as an archive with a version, so the pack never stacks a partial or foreign download.
    /// </remarks>
    public static IEnumerator DownDebugPack(Action<string> onend)
    {
        string file = ResourcesPack.LocalTemp + ZipPack.extendedname;
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        string url = ABServerInfo.current.extendedname;
        if (string.IsNullOrEmpty(url)) url = UpdateConfig.server_address + "patchs/" + ZipPack.extendedname;
        if (string.IsNullOrEmpty(url))
        {
            onend("extended_path is null");
            yield break;
        }
        string temp = Utility.GetUpdateTempPath(ZipPack.extendedname);
        // A file left by an interrupted run would count as downloaded: the archive always comes from the server.
        try
        {
            if (File.Exists(temp)) File.Delete(temp);
            WebRequestBase.DeleteTempSize(temp);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        var http = HttpFactory.Down(url, temp, 5, false);
        while (!http.isDone) yield return null;
        string error = http.error;
        if (error == null)
        {
            var check = new VersionRead(temp);
            while (!check.isDone) yield return null;
            if (check.version == null) error = "extended.wp is no archive";
            else
            {
                try
                {
                    File.Move(temp, file, true);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                    error = ex.Message;
                }
            }
        }
        if (error != null)
        {
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
                WebRequestBase.DeleteTempSize(temp);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
        onend(error);
    }

    /// <summary>An archive's version read on a pool thread.</summary>
    sealed class VersionRead
    {
        volatile bool _done;
        volatile Version _version;

        public VersionRead(string file)
        {
            ThreadPool.QueueUserWorkItem(_ =>
            {
                _version = VersionUpdate.ReadVersion(file);
                _done = true;
            });
        }

        public bool isDone => _done;
        public Version version => _version;
    }
}
