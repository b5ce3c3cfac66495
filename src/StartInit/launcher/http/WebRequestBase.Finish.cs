namespace Tarn;

public abstract partial class WebRequestBase
{
    // Closing a file of hundreds of megabytes and deleting its side file can take tens of milliseconds
    // while the file system settles the written data, so that runs on a pool thread and the frame
    // list that completes the download polls it.
    private volatile FileFinish _finish;

    /// <summary>Called on the pool thread before the file of a finished download is closed (tests hold it there).</summary>
    internal static Action<string> s_onFinishingFile;

    /// <summary>The file of a finished download is being closed; the download is not done until that has ended.</summary>
    protected bool IsFinishingFile => _finish != null;

    /// <summary>
    /// Takes the file away from the transfer (no fragment reaches it afterwards) and closes it, then deletes
    /// the side file, on a pool thread; poll <see cref="FileFinished"/> until it answers true.
    /// </summary>
    protected void BeginFinishFile()
    {
        FileStream f;
        lock (sync)
        {
            f = fs;
            fs = null;
            _writer = null;
        }
        var op = new FileFinish(f, downfile);
        _finish = op;
        ThreadPool.QueueUserWorkItem(static o => o.Run(), op, preferLocal: false);
    }

    /// <summary>
    /// True once the file has been closed and its side file deleted (or that failed: <paramref name="failure"/>);
    /// false while it still runs.
    /// </summary>
    protected bool FileFinished(out Exception failure)
    {
        failure = null;
        var op = _finish;
        if (op == null) return true;
        if (!op.isDone) return false;
        _finish = null;
        failure = op.failure;
        return true;
    }

    private sealed class FileFinish(FileStream file, string downfile)
    {
        public volatile bool isDone;
        public volatile Exception failure;

        public void Run()
        {
            try
            {
                try
                {
                    s_onFinishingFile?.Invoke(downfile);
                    file?.Flush();
                }
                finally
                {
                    file?.Dispose();
                }
                // only a closed, complete file loses its side file: a file without one counts as complete
                DeleteTempSize(downfile);
            }
            catch (Exception e)
            {
                failure = e;
            }
            isDone = true;
        }
    }
}
