using XTools;

namespace Tarn;

public partial class VersionUpdate
{
    const string DiskError = "硬盘空间不足，安装补丁失败!请清理部分空间后再尝试!";

    /// <summary>
    /// The merge, on a pool thread in one go: the pack is released, the patches are merged into a copy of
    /// "patchs.awb", the copy is opened and its header and version checked, and only then does it replace
    /// the old archive. Every way out ends the operation (an exception too), and every failure opens the
    /// previous pack again, so the old resources stay usable for the retry.
    /// </summary>
    void InstallPatches(List<(PatchVersionCheck.Data patch, string file)> downloaded)
    {
        bool released = false;
        try
        {
            var last = downloaded[downloaded.Count - 1].patch.version;

            // A patch that is no readable archive would fail every merge: it goes, so the retry fetches it again.
            foreach (var (patch, file) in downloaded)
            {
                if (ReadVersion(file) == null)
                {
                    TryDelete(file);
                    error_message(string.Format("补丁:{0} 不是有效的资源包,已删除! url:{1}", patch.version, patch.url));
                    return;
                }
            }

            ResourcesPack.Release();
            released = true;
            string source = ResourcesPack.LocalBase + ZipPack.patchname;
            string copy = Utility.GetUpdateTempPath("Installpatchs.awb");
            try
            {
                if (File.Exists(copy)) File.Delete(copy);
                if (File.Exists(source)) File.Copy(source, copy);
            }
            catch (Exception ex)
            {
                Logger.LogException(ex);
                Reopen();
                error_message(DiskError);
                return;
            }

            var unite = new PatchUnite();
            foreach (var (_, file) in downloaded) unite.AddPatch(file, string.Empty);
            patchunite = unite;
            mStep = Step.InstallPatching;
            unite.Begin(copy);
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
