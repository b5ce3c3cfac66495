using System.Net;
using System.Net.Http.Headers;

namespace Tarn;

public sealed partial class HttpClientDown
{
    // a body buffer sized from the announced length is capped, so a bogus header cannot allocate gigabytes
    private const int MaxInitialCapacity = 64 * 1024 * 1024;

    private void OnHeadersReceived(HttpTransfer transfer, HttpResponseMessage response)
    {
        int status = (int)response.StatusCode;
        bool success = IsSuccess(status);
        if (!success)
        {
            if (status == 416 && transfer.RangeFrom > 0)
            {
                // the partial file is not a prefix of the file on the server any more
                transfer.Proceed(false);
                Restart();
                return;
            }
            transfer.Proceed(false);
            OnError(response.ReasonPhrase ?? status.ToString());
            return;
        }
        if (transfer.RangeFrom > 0)
        {
            if (status == 200)
            {
                // the server ignored the range: take the whole body from byte 0
                RestartInPlace();
            }
            else if (status == 206 && response.Content.Headers.ContentRange is { From: long start } && start != transfer.RangeFrom)
            {
                transfer.Proceed(false);
                Restart();
                return;
            }
        }
        long total = TotalSize(response, transfer.Decoding);
        if (!AnnouncedWithinLimit(total) || !CheckFirstSize(total))
        {
            transfer.Proceed(false);
            return;
        }
        // the transfer waits for Proceed, so the body buffer can still be sized here
        if (_body != null && size > 0) _body.Capacity = (int)Math.Min(size, MaxInitialCapacity);
        transfer.Proceed(status != 304);
    }

    /// <summary>The total size a response announces; 0 when it cannot be known from the headers.</summary>
    internal static long TotalSize(HttpResponseMessage response, bool decoding)
    {
        if (response.Headers.TransferEncodingChunked == true || decoding) return 0;
        var headers = response.Content.Headers;
        if (headers.ContentRange is { HasLength: true, Length: long total }) return total;
        if (headers.ContentLength is long length) return length;
        return 0;
    }

    private static bool IsSuccess(int status) => status is >= 200 and < 300 or 304;

    /// <summary>Runs on the transfer thread for each fragment of a download into a file.</summary>
    private bool OnDataDownloaded(HttpTransfer transfer, ReadOnlyMemory<byte> fragment)
    {
        if (!WriteFragment(transfer, fragment.Span)) return false;
        float now = Now;
        float passed = now - lastTime;
        if (passed >= 1f)
        {
            long downloaded = bytesDownloaded;
            Volatile.Write(ref speed_, (long)((downloaded - last_size) / passed));
            lastTime = now;
            last_size = downloaded;
        }
        return true;
    }

    /// <summary>Runs on the transfer thread for each fragment of a download into memory.</summary>
    private bool OnBytesReceived(HttpTransfer transfer, ReadOnlyMemory<byte> fragment)
    {
        lock (sync)
        {
            if (_body == null || transfer != request) return false;
            if (!ReceivedWithinLimit(_body.Length + fragment.Length)) return false;
            _body.Write(fragment.Span);
            return true;
        }
    }

    /// <summary>The end of a download into a file; answers true while its file is still being closed off the main thread.</summary>
    private bool OnStreamRequest(HttpTransfer transfer, HttpTransfer.Phase phase)
    {
        if (!IsFinishingFile)
        {
            if (!FinishedWithSuccess(transfer, phase)) return false;
            if (size > 0 && bytesDownloaded < size)
            {
                // a body that ended short of the announced size is never a complete file; it stays for a resume
                OnError(string.Format("url:{0} size error! {1}->{2}", url, size, bytesDownloaded));
                return false;
            }
            if (size > 0 && bytesDownloaded > size)
            {
                // longer than announced: not the file that was asked for either
                OnError(string.Format("url:{0} size error! {1}->{2}", url, size, bytesDownloaded));
                return false;
            }
            BeginFinishFile();
        }
        if (!FileFinished(out var failure)) return true;
        if (failure != null)
        {
            Log.Exception(failure);
            OnError(failure.Message);
            return false;
        }
        long written = bytesDownloaded;
        if (size != written && !url.EndsWith(".txt", StringComparison.OrdinalIgnoreCase))
            Log.Error("url:{0} size error! {1}->{2}", url, size, written);
        request = null;
        transfer.Dispose();
        isDone_ = true;
        OnDispose();
        return false;
    }

    private void OnFinishedByBytes(HttpTransfer transfer, HttpTransfer.Phase phase)
    {
        if (!FinishedWithSuccess(transfer, phase)) return;
        byte[] body;
        lock (sync) body = _body?.ToArray() ?? [];
        if (size > 0 && body.Length != size)
        {
            OnError(string.Format("url:{0} size error! {1}->{2}", url, size, body.Length));
            return;
        }
        bytes_ = body;
        if (size <= 0) size = body.Length;
        else if (size != body.Length) Log.Error("size != bytes_.Length");
        lock (sync) crc?.Append(body);
        request = null;
        transfer.Dispose();
        _body = null;
        bytesDownloaded += body.Length;
        isDone_ = true;
    }

    /// <summary>Whether the transfer ended with a success status; otherwise the download ends with the error.</summary>
    private bool FinishedWithSuccess(HttpTransfer transfer, HttpTransfer.Phase phase)
    {
        if (phase != HttpTransfer.Phase.Finished)
        {
            OnError(Refusal ?? StateError(transfer, phase));
            return false;
        }
        var response = transfer.Response;
        int status = (int)response.StatusCode;
        if (!IsSuccess(status) || status == 404)
        {
            OnError(string.Format("Request finished Successfully, but the server sent an error. Status Code: {0}-{1} Message: {2}",
                status, response.ReasonPhrase, transfer.BodyText));
            return false;
        }
        return true;
    }

    private static string StateError(HttpTransfer transfer, HttpTransfer.Phase phase) => phase switch
    {
        HttpTransfer.Phase.Aborted => "Request Aborted!",
        HttpTransfer.Phase.ConnectTimedOut => "Connection Timed Out!",
        _ => "Request Finished with Error! " + (transfer.Failure == null
            ? "No Exception"
            : transfer.Failure.Message + "\n" + transfer.Failure.StackTrace),
    };
}
