using Microsoft.Win32.SafeHandles;
using XTools;

namespace Tarn;

public partial class VersionUpdate
{
    const string DiskError = "硬盘空间不足，安装补丁失败!请清理部分空间后再尝试!";

    /// <summary>
    /// The merge, on a pool thread in one go: the patches are merged into a copy of "patchs.awb" while the last
    /// patch's MD5 may still be computed beside it; once that has passed the step <see cref="Step.InstallPatching"/>
    /// shows the merge. The copy's header and version are read as soon as the merge has ended, the hash perhaps
    /// still running; only after the verdict is the pack released (a mismatch throws the copy away and fails as a
    /// corrupt download does; every failure waits for that verdict first), the version read compared, and only
    /// then does the copy replace the old archive. Every way out ends the operation (an
    /// exception too), and every failure after the release opens the previous pack again, so the old resources
    /// stay usable for the retry.
    /// </summary>
    void InstallPatches(List<(PatchVersionCheck.Data patch, string file)> downloaded)
    {
        bool released = false;
        var check = _lastCheck;
        Task<string> verdict = null;
        string copy = Utility.GetUpdateTempPath("Installpatchs.awb");
        try
        {
            var last = downloaded[downloaded.Count - 1].patch.version;

            // A patch that is no readable archive would fail every merge: it goes, so the retry fetches it again.
            foreach (var (patch, file) in downloaded)
            {
                if (ReadVersion(file) == null)
                {
                    if (Rejected(check, null)) return;
                    TryDelete(file);
                    error_message(string.Format("补丁:{0} 不是有效的资源包,已删除! url:{1}", patch.version, patch.url));
                    return;
                }
            }

            // the pack only reads "patchs.awb", so it stays open while the copy is made and merged
            string source = ResourcesPack.LocalBase + ZipPack.patchname;
            try
            {
                if (File.Exists(copy)) File.Delete(copy);
                if (File.Exists(source)) File.Copy(source, copy);
            }
            catch (Exception ex)
            {
                Logger.LogException(ex);
                if (Rejected(check, copy)) return;
                error_message(DiskError);
                return;
            }

            // one patch and no archive to merge it into: the merge moves the patch itself into place, so its
            // check (which may still be reading it) comes first; the move takes no time
            if (downloaded.Count == 1 && !File.Exists(copy) && Rejected(check, copy)) return;

            // the merge runs on this thread (a stop request reaches it); the verdict is awaited beside it and,
            // once it has passed, the step shows the merge
            var unite = new PatchUnite();
            foreach (var (_, file) in downloaded) unite.AddPatch(file, string.Empty);
            verdict = Task.Run(() =>
            {
                string failure = check?.Failure();
                if (failure == null)
                {
                    patchunite = unite;
                    mStep = Step.InstallPatching;
                }
                return failure;
            });
            unite.Begin(copy);
            // the merged archive is read while the hash may still run; what it says counts after the verdict
            var merged = string.IsNullOrEmpty(unite.error) ? ReadVersion(copy) : null;
            if (Rejected(verdict, copy)) return;

            ResourcesPack.Release();
            released = true;
            if (!string.IsNullOrEmpty(unite.error))
            {
                TryDelete(copy);
                Reopen();
                error_message(DiskError);
                return;
            }

            if (merged == null || merged != last)
            {
                TryDelete(copy);
                Reopen();
                error_message(string.Format("更新之后版本与配置版本不匹配!version:{0}->{1}", merged, last));
                return;
            }

            try
            {
                File.Move(copy, source, true);
            }
            catch (Exception ex)
            {
                Logger.LogException(ex);
                TryDelete(copy);
                Reopen();
                error_message(DiskError);
                return;
            }
            isAlterResources = true;

            var held = HoldForDelete(downloaded);
            try
            {
                Utility.DeleteFolder(Utility.GetUpdateTempPath(""));
            }
            catch (Exception ex)
            {
                Logger.LogException(ex);
            }
            finally
            {
                CloseLater(held);
            }

            ResourcesPack.InitUnite();
            released = false;
            Logger.LogDebug("资源更新完成!");
            var now = ResourcesPack.Instance?.config?.version;
            if (now != last)
            {
                Log.Error("更新之后版本与配置版本不匹配!version:{0}->{1}", now, last);
                error_message(string.Format("更新之后版本与配置版本不匹配!version:{0}->{1}", now, last));
                return;
            }
            isDone = true;
        }
        catch (Exception ex)
        {
            Logger.LogException(ex);
            Log.Exception(ex);
            if (verdict != null ? Rejected(verdict, copy) : Rejected(check, copy)) return;
            if (released) Reopen();
            error_message(DiskError);
        }
    }

    /// <summary>
    /// Handles on the downloaded patches that are still there, taken just before they are deleted: the file
    /// system frees a file's storage when its last handle closes, and for a patch of hundreds of megabytes that
    /// takes tens of milliseconds (about 20 ms per 200 MiB on ext4, update benchmark), which
    /// <see cref="CloseLater"/> leaves to a pool thread once the names are gone. Null on Windows, where a file
    /// deleted while a handle is open may keep its name, and its folder, until that handle closes.
    /// </summary>
    static List<SafeFileHandle> HoldForDelete(List<(PatchVersionCheck.Data patch, string file)> downloaded)
    {
        if (OperatingSystem.IsWindows()) return null;
        List<SafeFileHandle> held = null;
        foreach (var (_, file) in downloaded)
        {
            try
            {
                if (File.Exists(file))
                    (held ??= new()).Add(File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            }
            catch (Exception)
            {
                // not held: its delete frees the storage itself
            }
        }
        return held;
    }

    static void CloseLater(List<SafeFileHandle> held)
    {
        if (held == null) return;
        ThreadPool.QueueUserWorkItem(static h =>
        {
            foreach (var handle in h) handle.Dispose();
        }, held, preferLocal: false);
    }

    static void Reopen()
    {
        try
        {
            ResourcesPack.InitUnite();
        }
        catch (Exception ex)
        {
            Logger.LogException(ex);
        }
    }

    /// <summary>The version of a complete, readable archive; null for anything else.</summary>
    internal static Version ReadVersion(string file)
    {
        if (!File.Exists(file)) return null;
        Archive archive = null;
        try
        {
            archive = new Archive(file, 0);
            archive.InitDefault();
            var items = archive.fileItems;
            if (items == null) return null;
            foreach (var item in items)
                if (item == null) return null;
            return archive.current_version;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return null;
        }
        finally
        {
            archive?.Close();
        }
    }
}
