namespace Tarn;

/// <summary>
/// Handle of one HTTP download, polled once per frame. After <see cref="isDone"/> turns true,
/// <see cref="error"/> null means success.
/// </summary>
public interface IHttpDown
{
    /// <summary>The download has ended, successfully or not.</summary>
    bool isDone { get; }

    /// <summary>Null while there is no error; after the end, null means success.</summary>
    string error { get; }

    /// <summary>The body of a download into memory; null for a download into a file.</summary>
    byte[] bytes { get; }

    string url { get; }

    /// <summary>Bytes received so far, including the part of a resumed file that was already present.</summary>
    long bytesDownloaded { get; }

    /// <summary>CRC-32 of the received bytes when it was asked for, else 0.</summary>
    uint crc32 { get; }

    /// <summary>Expected total size in bytes; 0 while unknown.</summary>
    long size { get; }

    /// <summary>Current speed in bytes per second.</summary>
    long speed { get; }

    /// <summary><see cref="bytesDownloaded"/> / <see cref="size"/>; 0 while the size is unknown.</summary>
    float progress { get; }

    /// <summary>Releases the local file stream and the request.</summary>
    void OnDispose();
}
