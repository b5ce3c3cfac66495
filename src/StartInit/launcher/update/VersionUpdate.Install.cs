using XTools;

namespace Tarn;

public partial class VersionUpdate
{
    const string DiskError = "硬盘空间不足，安装补丁失败!请清理部分空间后再尝试!";

    /// <summary>
    /// The merge, on a pool thread in one go: the patches are merged into a copy of "patchs.awb" while the last
    /// patch's MD5 may still be computed beside it; once that has passed the step <see cref="Step.InstallPatching"/>
    /// shows the merge, and only after both is the pack released (a mismatch throws the copy away and fails as a
    /// corrupt download does; every failure waits for that verdict first). The copy is then opened and its header
    /// and version checked, and only then does it replace the old archive. Every way out ends the operation (an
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

            var merged = ReadVersion(copy);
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

            try
            {
                Utility.DeleteFolder(Utility.GetUpdateTempPath(""));
            }
            catch (Exception ex)
            {
                Logger.LogException(ex);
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
