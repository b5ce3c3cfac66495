namespace Tarn;

public sealed partial class EngineWebRequestDown
{
    /// <summary>Receives the notices of the request while the response arrives and feeds its handle.</summary>
    public sealed class DownloadHandler
    {
        internal readonly string url;
        internal EngineWebRequestDown http;
        internal bool isReceiveContent;

        // the request this handler belongs to; a restarted download gets a new handler
        internal HttpTransfer transfer;

        public DownloadHandler(EngineWebRequestDown http)
        {
            this.http = http;
            url = http.url;
        }

        /// <summary>The headers have arrived: handled once, by the response code.</summary>
        internal void ContentLengthNotice(HttpTransfer transfer)
        {
            if (isReceiveContent) return;
            isReceiveContent = true;
            try
            {
                var response = transfer.Response;
                int code = (int)response.StatusCode;
                if (code == 416 && transfer.RangeFrom > 0)
                {
                    transfer.Proceed(false);
                    http.Restart();
                    return;
                }
                if (code is 0 or 200 or 206)
                {
                    if (code == 206 && transfer.RangeFrom > 0
                        && response.Content.Headers.ContentRange is { From: long from } && from != transfer.RangeFrom)
                    {
                        transfer.Proceed(false);
                        http.Restart();
                        return;
                    }
                    bool known = response.Content.Headers.ContentLength is long && !transfer.Decoding
                        && response.Headers.TransferEncodingChunked != true;
                    long length = response.Content.Headers.ContentLength ?? 0;
                    // the total a range reply announces wins over the length of its body, so that a reply
                    // that ends short of the file is not taken for the whole of it
                    long? total = code == 206 && !transfer.Decoding ? response.Content.Headers.ContentRange?.Length : null;
                    http.ReceiveContentLength(length, known, code == 200 && transfer.RangeFrom > 0, total);
                    transfer.Proceed(http.request == transfer && !http.isDone_);
                    if (http.request != transfer) this.transfer = null;
                }
                else
                {
                    transfer.Proceed(false);
                    http.OnError("responseCode:" + code);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        /// <summary>A chunk of the body, on the transfer thread.</summary>
        internal bool ReceiveDataNotice(HttpTransfer from, ReadOnlyMemory<byte> data)
        {
            try
            {
                var h = http;
                if (h != null) return h.ReceiveData(from, data.Span);
                Log.Error("ReceiveData http is null!");
                return false;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                return false;
            }
        }

        /// <summary>False while the handle still closes its file; the notice is then given again next frame.</summary>
        internal bool CompleteNotice()
        {
            try
            {
                return http?.CompleteContent() ?? true;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                return true;
            }
        }

        /// <summary>The data lives in the handle, not in the handler.</summary>
        public byte[] GetData() => throw new NotSupportedException();

        /// <summary>The data lives in the handle, not in the handler.</summary>
        public string GetText() => throw new NotSupportedException();
    }
}
