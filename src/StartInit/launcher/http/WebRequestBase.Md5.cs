namespace Tarn;

public abstract partial class WebRequestBase
{
    // Under sync: the running MD5 of the bytes written this run, and whether they are the whole file.
    private BackgroundMd5 _md5;
    private long _md5Bytes;
    private bool _md5Whole;

    /// <summary>
    /// Asks for the file's MD5 to be computed as its bytes arrive (on a pool thread that reads them back from the
    /// file behind the transfer, which it never holds up), so
    /// that a check after the download needs no second pass over the file. Only a file written from byte 0 in
    /// this run gets a value: a resumed file (or one asked for after bytes arrived) answers null from
    /// <see cref="StreamedMd5"/>, and the caller hashes it from disk.
    /// </summary>
    public void HashWhileDownloading()
    {
        lock (sync)
        {
            if (_md5 != null || downfile == null) return;
            _md5 = new BackgroundMd5(downfile);
            _md5Bytes = 0;
            _md5Whole = bytesDownloaded == 0;
        }
    }

    /// <summary>
    /// True while bytes of the file are still being hashed (the hash may trail a fast transfer by much of the
    /// file); <see cref="StreamedMd5"/> waits for that, so a frame loop polls this first.
    /// </summary>
    public bool IsHashing => _md5?.IsBusy == true;

    /// <summary>Blocks the calling thread (a pool thread) until <see cref="IsHashing"/> is false.</summary>
    internal void WaitForHash() => _md5?.WaitForHash();

    /// <summary>
    /// The MD5 text of the downloaded file when <see cref="HashWhileDownloading"/> was asked in time, the
    /// download succeeded and every byte of the file passed through the hash; else null.
    /// </summary>
    public string StreamedMd5
    {
        get
        {
            if (!isDone || error != null) return null;
            var hash = _md5;
            if (hash == null) return null;
            string md5 = hash.WaitForHash();
            lock (sync)
            {
                if (!_md5Whole) return null;
                long length;
                try
                {
                    length = new FileInfo(downfile).Length;
                }
                catch (IOException)
                {
                    return null;
                }
                return length == _md5Bytes ? md5 : null;
            }
        }
    }

    // Under sync, on every fragment written to the file; a resumed file is hashed from disk in the end anyway.
    private void HashFragment(ReadOnlySpan<byte> data)
    {
        if (_md5 == null || !_md5Whole) return;
        _md5.Append(data.Length);
        _md5Bytes += data.Length;
    }

    // Under sync: the file starts again from byte 0, so the hash covers it whole again.
    private void RestartHash()
    {
        if (_md5 == null) return;
        _md5.Reset();
        _md5Bytes = 0;
        _md5Whole = true;
    }
}
