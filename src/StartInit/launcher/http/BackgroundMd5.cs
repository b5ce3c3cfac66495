using System.Buffers;
using Microsoft.Win32.SafeHandles;

namespace Tarn;

/// <summary>
/// An MD5 of a file that a writer is filling, computed on a pool thread that reads the written bytes back from
/// the file behind the writer. <see cref="Append"/> only counts the bytes just written and returns at once, so
/// the writer is never held up by the hash (it may run ahead by any amount: the bytes wait in the file, not in
/// memory). The hash reads with one pooled buffer of <see cref="PieceBytes"/> through one handle that it holds
/// only while it runs (a new one for each reset, whose file may be a new one), so it holds none once it has
/// caught up.
/// </summary>
/// <remarks>
/// One writer at a time (<see cref="Append"/>, <see cref="Reset"/>), which writes the file from byte 0 and calls
/// <see cref="Append"/> only after the bytes reached the file (an unbuffered stream). <see cref="IsBusy"/>,
/// <see cref="TryGetHash"/> and <see cref="WaitForHash"/> may be asked from any thread. When the file cannot be
/// read back as far as it was written (gone, shortened, locked), the hash ends without a value.
/// </remarks>
internal sealed class BackgroundMd5
{
    /// <summary>
    /// Bytes read from the file per piece hashed: small enough that the piece is still in the core's cache when
    /// the hash reads it (against 1 MiB: the same speed or a little faster, update benchmark).
    /// </summary>
    internal const int PieceBytes = 256 * 1024;

    /// <summary>
    /// Called on the hash's thread with the file before it looks for the next piece, whose read may have begun
    /// (tests hold the hash there).
    /// </summary>
    internal static Action<string> s_beforePiece;

    private readonly string _file;
    private readonly object _gate = new();
    private readonly Md5Digest _hash = new();
    // Under _gate: bytes of the current generation in the file, and whether the hash is running.
    private long _written;
    private bool _running;
    // The writer's generation, counted up by every reset, and the one the hash state belongs to; what of the
    // latter has been hashed, and whether reading it back failed.
    private int _generation;
    private int _hashGeneration;
    private long _hashed;
    private bool _failed;

    /// <param name="file">The file the writer fills from byte 0.</param>
    public BackgroundMd5(string file) => _file = file;

    /// <summary>True while written bytes are still waiting for the hash or being hashed.</summary>
    public bool IsBusy
    {
        get
        {
            lock (_gate) return _running;
        }
    }

    /// <summary>Counts <paramref name="count"/> bytes just written at the end of the file; never waits.</summary>
    public void Append(int count)
    {
        if (count <= 0) return;
        bool start;
        lock (_gate)
        {
            _written += count;
            start = !_running;
            _running = true;
        }
        if (start) ThreadPool.UnsafeQueueUserWorkItem(static self => self.Run(), this, preferLocal: false);
    }

    /// <summary>
    /// Blocks the calling thread until the hash has caught up with the writer, then answers as
    /// <see cref="TryGetHash"/> does. For a pool thread that waits for the verdict; a frame polls instead.
    /// </summary>
    public string WaitForHash()
    {
        string md5;
        lock (_gate)
        {
            while (!TryGetHash(out md5)) Monitor.Wait(_gate);
        }
        return md5;
    }

    /// <summary>The file starts again from no bytes: the hash forgets what it has seen.</summary>
    public void Reset()
    {
        lock (_gate)
        {
            _generation++;
            _written = 0;
        }
    }

    /// <summary>
    /// False while the hash still runs. Then true, with the MD5 text of every byte counted since the last
    /// <see cref="Reset"/>, or null when the file could not be read back that far.
    /// </summary>
    public bool TryGetHash(out string md5)
    {
        lock (_gate)
        {
            md5 = null;
            if (_running) return false;
            StartGenerationIfNew();
            if (_failed || _hashed != _written) return true;
            md5 = Convert.ToHexStringLower(_hash.GetCurrentHash());
            return true;
        }
    }

    // Under _gate; the hash state is only touched by the running hash, or under _gate while none runs.
    private void StartGenerationIfNew()
    {
        if (_hashGeneration == _generation) return;
        _hash.GetHashAndReset();
        _hashGeneration = _generation;
        _hashed = 0;
        _failed = false;
    }

    // On a pool thread until the hash has caught up with the writer (or reading failed). While one piece is
    // hashed the next one, when the writer has written it, is read into a second buffer on another pool thread,
    // so the hash does not wait for the copy out of the file (about 5% of its time, measured on 200 MiB in the
    // page cache).
    private void Run()
    {
        byte[] buffer = null, spare = null;
        SafeFileHandle reader = null;
        int readerGeneration = 0;
        Task<int> ahead = null;
        long aheadFrom = 0;
        int aheadCount = 0, aheadGeneration = 0;
        try
        {
            while (true)
            {
                s_beforePiece?.Invoke(_file);
                long from;
                int count, generation;
                bool idle;
                lock (_gate)
                {
                    StartGenerationIfNew();
                    idle = _failed || _hashed >= _written;
                    if (idle && ahead == null)
                    {
                        // no handle is left once the hash counts as idle
                        reader?.Dispose();
                        reader = null;
                        Stop();
                        return;
                    }
                    from = _hashed;
                    count = (int)Math.Min(PieceBytes, _written - _hashed);
                    generation = _generation;
                }
                if (ahead != null && (idle || aheadFrom != from || aheadGeneration != generation))
                {
                    // read for a file that has been reset meanwhile
                    Settle(ahead);
                    ahead = null;
                    continue;
                }
                int read;
                if (ahead != null)
                {
                    read = ahead.GetAwaiter().GetResult();
                    ahead = null;
                    count = aheadCount;
                    (buffer, spare) = (spare, buffer);
                }
                else
                {
                    buffer ??= ArrayPool<byte>.Shared.Rent(PieceBytes);
                    if (reader == null || readerGeneration != generation)
                    {
                        // after a reset the writer may have made a new file under the same name
                        reader?.Dispose();
                        reader = Open(_file);
                        readerGeneration = generation;
                    }
                    read = reader == null ? 0 : ReadAt(reader, from, buffer, count);
                }
                lock (_gate)
                {
                    // a reset meanwhile: these bytes belong to the file before it
                    if (generation != _generation) continue;
                    if (read < count)
                    {
                        _failed = true;
                        continue;
                    }
                    aheadFrom = from + read;
                    aheadCount = (int)Math.Min(PieceBytes, _written - aheadFrom);
                    aheadGeneration = generation;
                }
                if (aheadCount > 0 && reader != null)
                {
                    spare ??= ArrayPool<byte>.Shared.Rent(PieceBytes);
                    ahead = ReadAhead(reader, aheadFrom, spare, aheadCount);
                }
                _hash.AppendData(buffer, 0, read);
                lock (_gate)
                {
                    if (generation == _hashGeneration) _hashed += read;
                }
            }
        }
        catch (Exception)
        {
            if (ahead != null) Settle(ahead);
            lock (_gate)
            {
                reader?.Dispose();
                reader = null;
                _failed = true;
                Stop();
            }
        }
        finally
        {
            // no read fills a buffer once it is back in the pool: every one has been waited for
            if (buffer != null) ArrayPool<byte>.Shared.Return(buffer);
            if (spare != null) ArrayPool<byte>.Shared.Return(spare);
        }
    }

    private static Task<int> ReadAhead(SafeFileHandle reader, long from, byte[] buffer, int count)
        => Task.Factory.StartNew(static state =>
        {
            var (r, f, b, c) = ((SafeFileHandle, long, byte[], int))state;
            return ReadAt(r, f, b, c);
        }, (reader, from, buffer, count), CancellationToken.None, TaskCreationOptions.DenyChildAttach, TaskScheduler.Default);

    // Waits for a read whose bytes are not wanted; its failure is not the hash's.
    private static void Settle(Task<int> read)
    {
        try
        {
            read.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
        }
    }

    // Under _gate: the hash has ended its run; waiters look again.
    private void Stop()
    {
        _running = false;
        Monitor.PulseAll(_gate);
    }

    // A handle that reads the file while the writer writes it (and lets it be deleted); null when it cannot be opened.
    private static SafeFileHandle Open(string file)
    {
        try
        {
            return File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Bytes of the file from `from`, as many as it has up to `count`.
    private static int ReadAt(SafeFileHandle reader, long from, byte[] buffer, int count)
    {
        int total = 0;
        while (total < count)
        {
            int n = RandomAccess.Read(reader, buffer.AsSpan(total, count - total), from + total);
            if (n <= 0) break;
            total += n;
        }
        return total;
    }
}
