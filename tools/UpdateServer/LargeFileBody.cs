using System.IO.Pipelines;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Win32.SafeHandles;

namespace UpdateServer;

/// <summary>
/// The response body of one request with a file copy made for large files: the static-file middleware still
/// decides what is sent (status, headers, ranges), and the bytes go from the file straight into the response's
/// pipe in pieces of <see cref="Piece"/> bytes, read while the previous piece is on its way to the socket.
/// Everything else is the server's own body feature.
/// </summary>
internal sealed class LargeFileBody(IHttpResponseBodyFeature inner) : IHttpResponseBodyFeature
{
    /// <summary>Bytes read from the file per piece handed to the response.</summary>
    internal const int Piece = 1 << 20;

    /// <summary>Installs the feature for every request that follows in the pipeline.</summary>
    public static Task Install(HttpContext context, RequestDelegate next)
    {
        var inner = context.Features.Get<IHttpResponseBodyFeature>();
        if (inner != null) context.Features.Set<IHttpResponseBodyFeature>(new LargeFileBody(inner));
        return next(context);
    }

    public Stream Stream => inner.Stream;

    public PipeWriter Writer => inner.Writer;

    public void DisableBuffering() => inner.DisableBuffering();

    public Task StartAsync(CancellationToken cancellationToken = default) => inner.StartAsync(cancellationToken);

    public Task CompleteAsync() => inner.CompleteAsync();

    public async Task SendFileAsync(string path, long offset, long? count, CancellationToken cancellationToken = default)
    {
        using SafeFileHandle file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
        long length = RandomAccess.GetLength(file);
        if (offset < 0 || offset > length) throw new ArgumentOutOfRangeException(nameof(offset), offset, "outside the file");
        long left = count ?? length - offset;
        if (left < 0 || left > length - offset) throw new ArgumentOutOfRangeException(nameof(count), count, "outside the file");

        await inner.StartAsync(cancellationToken);
        var writer = inner.Writer;
        long at = offset;
        while (left > 0)
        {
            var memory = writer.GetMemory(Piece);
            int want = (int)Math.Min(Math.Min(memory.Length, Piece), left);
            int n = await RandomAccess.ReadAsync(file, memory[..want], at, cancellationToken);
            if (n <= 0) throw new IOException($"{path} ended at {at} of {offset + (count ?? length - offset)} bytes");
            writer.Advance(n);
            at += n;
            left -= n;
            var flushed = await writer.FlushAsync(cancellationToken);
            if (flushed.IsCanceled || flushed.IsCompleted) return;
        }
    }
}
