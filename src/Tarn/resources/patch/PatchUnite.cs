namespace Tarn;

/// <summary>
/// Merges patch archives into one archive: the patch added last wins on every name, then earlier
/// patches, then the existing target. The target is replaced only once the new archive is complete,
/// so a failed merge leaves the previous one in place. Used for one merge.
/// </summary>
public partial class PatchUnite : ASyncOperation
{
    /// <summary>Error text of a failed merge.</summary>
    public const string ErrorText = "存储空间不足!";

    // Size of the one copy buffer, also used to encipher the new header.
    const int BufferSize = 1024 * 1024;

    readonly List<Patch> mPatchList = new List<Patch>();
    volatile int _total;
    volatile int _current;

    /// <summary>Number of queued patches.</summary>
    public int total => _total;

    /// <summary>Number of patch headers read so far in the running merge.</summary>
    public int current => _current;

    public void AddPatch(string file, string pass)
    {
        mPatchList.Add(new Patch { file = file, pass = pass });
        _total = mPatchList.Count;
    }

    /// <summary>
    /// Runs the merge into <paramref name="sourcefile"/> on the calling thread. Any error is logged
    /// and ends the operation with <see cref="ErrorText"/>.
    /// </summary>
    public void Begin(string sourcefile)
    {
        try
        {
            BeginUnite(sourcefile);
        }
        catch (Exception ex)
        {
            Logger.LogException(ex);
            error_message(ErrorText);
        }
    }

    /// <summary>The merge itself; errors reach the caller.</summary>
    public void BeginUnite(string sourcefile)
    {
        bool hasSource = File.Exists(sourcefile);
        _total = mPatchList.Count;
        string temp = sourcefile + ".temp";
        Archive source = null;
        var winners = new OrderedDictionary<string, Stream>(StringComparer.Ordinal);
        try
        {
            if (mPatchList.Count == 1 && !hasSource)
            {
                File.Move(mPatchList[0].file, sourcefile);
                Finish();
                return;
            }

            _current = 1;
            progress = 0.1f;
            var buffer = new byte[BufferSize];
            progress = 0.2f;

            int walked = 0;
            for (int i = mPatchList.Count - 1; i >= 0; i--)
            {
                // A task thread asked to stop ends the merge here; the target stays as it was.
                XTools.Utility.ThrowIfStopRequested();
                var patch = mPatchList[i];
                _current = ++walked;
                patch.archive = new Archive(patch.file, 0);
                AddItems(patch.archive, winners);
            }

            if (hasSource)
            {
                source = new Archive(sourcefile, 0);
                AddItems(source, winners);
            }
            progress = 0.5f;

            // Always through the side file: the target is replaced only by a complete archive.
            Archive.Generate(temp, winners, buffer);
            source?.Close();
            source = null;
            File.Move(temp, sourcefile, true);
            Finish();
        }
        finally
        {
            foreach (var s in winners.Values)
                s.Dispose();
            source?.Close();
            foreach (var patch in mPatchList)
            {
                patch.archive?.Close();
                patch.archive = null;
            }
            // Gone after the final move; left by any failure, that move's included.
            TryDelete(temp);
        }
    }

    static void AddItems(Archive archive, OrderedDictionary<string, Stream> winners)
    {
        archive.ReadInfo(fi =>
        {
            if (!winners.ContainsKey(fi.name))
                winners.Add(fi.name, fi.GetDStream(archive));
        }, null);
    }

    void Finish()
    {
        foreach (var patch in mPatchList)
        {
            patch.archive?.Close();
            patch.archive = null;
        }
        mPatchList.Clear();
        progress = 1f;
        isDone = true;
    }

    static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file))
                File.Delete(file);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
