namespace Tarn;

public partial class VersionUpdate
{
    // The last patch's check, whose hash may still run when the merge starts; set on the main thread before
    // the routine moves to a pool thread, then read there only.
    PatchCheck _lastCheck;

    /// <summary>The MD5 check of one downloaded patch, waited for on a pool thread.</summary>
    sealed class PatchCheck(PatchVersionCheck.Data patch, string file, FileMd5 md5)
    {
        bool _waited;
        string _failure;

        /// <summary>
        /// Waits for the hash (on the calling pool thread) and answers null when the file matches; otherwise
        /// deletes the file, so that the retry downloads it again, and answers the failure text.
        /// </summary>
        public string Failure()
        {
            if (_waited) return _failure;
            md5.Wait();
            _waited = true;
            if (Md5Matches(patch, md5)) return null;
            TryDelete(file);
            _failure = Md5Failure(patch, md5);
            return _failure;
        }
    }

    /// <summary>
    /// The merge's way out when the last patch failed its check: its copy goes and the operation fails as a
    /// corrupt download does, with the old archive untouched. False when the check passed.
    /// </summary>
    bool Rejected(PatchCheck check, string copy) => Rejected(check?.Failure(), copy);

    /// <inheritdoc cref="Rejected(PatchCheck, string)"/>
    bool Rejected(Task<string> verdict, string copy)
    {
        string failure;
        try
        {
            failure = verdict.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            // the check itself broke (it logs nothing else): the patch counts as not checked
            Logger.LogException(ex);
            failure = DiskError;
        }
        return Rejected(failure, copy);
    }

    bool Rejected(string failure, string copy)
    {
        if (failure == null) return false;
        if (copy != null) TryDelete(copy);
        error_message(failure);
        return true;
    }
}
