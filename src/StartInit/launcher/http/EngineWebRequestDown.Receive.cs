namespace Tarn;

public sealed partial class EngineWebRequestDown
{
    // a memory stream sized from the announced length is capped, so a bogus header cannot allocate gigabytes
    private const int MaxInitialCapacity = 64 * 1024 * 1024;

    /// <summary>The length of the body still to come has been announced.</summary>
    internal void ReceiveContentLength(long contentLength, bool lengthKnown, bool wholeFileToRange, long? rangeTotal = null)
    {
        isDowning = true;
        if (wholeFileToRange) RestartInPlace();
        long total = rangeTotal ?? (lengthKnown ? contentLength + bytesDownloaded : 0);
        if (!AnnouncedWithinLimit(total) || !CheckFirstSize(total)) return;
        if (fs == null && downfile == null)
        {
            lock (sync) bytes_ms = new MemoryStream((int)Math.Min(Math.Max(contentLength, 0), MaxInitialCapacity));
        }
    }

    /// <summary>Runs on the transfer thread for each received chunk.</summary>
    internal bool ReceiveData(HttpTransfer from, ReadOnlySpan<byte> data)
    {
        if (downfile != null)
        {
            if (!WriteFragment(from, data)) return false;
        }
        else
        {
            lock (sync)
            {
                if (isDone_ || from != request) return false;
                if (!ReceivedWithinLimit((bytes_ms?.Length ?? 0) + data.Length)) return false;
                bytes_ms ??= new MemoryStream(data.Length);
                bytes_ms.Write(data);
                crc?.Append(data);
                bytesDownloaded += data.Length;
            }
        }
        isDowning = true;
        float now = Now;
        if (now - last_time >= 1f)
        {
            Volatile.Write(ref speed_, total_length + data.Length);
            total_length = 0;
            last_time = now;
        }
        else
        {
            total_length += data.Length;
        }
        return true;
    }

    /// <summary>
    /// The whole body has arrived. Answers false while the file is still being closed off the main thread
    /// (ask again next frame), true once the download has been dealt with.
    /// </summary>
    internal bool CompleteContent()
    {
        isDowning = true;
        try
        {
            if (IsFinishingFile) return EndFile();
            MemoryStream memory;
            lock (sync) memory = bytes_ms;
            if (memory != null)
            {
                bytes_ = memory.ToArray();
            }
            else if (fs == null)
            {
                if (request != null) error = "responseCode:" + responseCode;
                else error ??= "bytes_ms == null && fs == null";
                OnDispose();
                isDone_ = true;
                return true;
            }
            long received = memory != null ? bytes_.Length : bytesDownloaded;
            if (size > 0 && received != size)
            {
                // short of the announced size: never a complete file, it stays for a resume; longer: not that file
                OnError(string.Format("url:{0} size error! {1}->{2}", url, size, received));
                return true;
            }
            if (memory == null)
            {
                BeginFinishFile();
                return EndFile();
            }
            OnDispose();
            error = null;
            isDone_ = true;
        }
        catch (Exception e)
        {
            Log.Error("CompleteContent {0} error!", url, e);
            Log.Exception(e);
        }
        return true;
    }

    private bool EndFile()
    {
        if (!FileFinished(out var failure)) return false;
        if (failure != null)
        {
            Log.Exception(failure);
            OnError(failure.Message);
            return true;
        }
        OnDispose();
        error = null;
        isDone_ = true;
        return true;
    }
}
