using System.Buffers;
using System.Security.Cryptography;

namespace Tarn;

/// <summary>
/// An MD5 over bytes handed to it in order, computed on a pool thread so that the thread handing them on (a
/// download's transfer) is not held up by the hash. <see cref="Append"/> copies the bytes into pooled pieces and
/// returns at once; it waits only while <see cref="MaxQueuedBytes"/> are still waiting for the hash, so a writer
/// faster than the hash is slowed to its speed and memory stays bounded.
/// </summary>
/// <remarks>
/// One writer at a time (<see cref="Append"/>, <see cref="Reset"/>); <see cref="IsBusy"/> and
/// <see cref="TryGetHash"/> may be asked from any thread.
/// </remarks>
internal sealed class BackgroundMd5
{
    /// <summary>Bytes copied but not yet hashed beyond which <see cref="Append"/> waits.</summary>
    internal const int MaxQueuedBytes = 4 << 20;

    private const int MaxPiece = 1 << 20;

    private readonly object _gate = new();
    private readonly Queue<Piece> _queue = new();
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private long _queuedBytes;
    private bool _running;
    // The writer's generation, counted up by every reset, and the one the hash state belongs to.
    private int _generation;
    private int _hashGeneration;

    private readonly record struct Piece(byte[] Bytes, int Length, int Generation);

    /// <summary>True while bytes handed to <see cref="Append"/> are still waiting for the hash or being hashed.</summary>
    public bool IsBusy
    {
        get
        {
            lock (_gate) return _running;
        }
    }

    /// <summary>Hands <paramref name="data"/> to the hash; the caller may reuse its buffer as soon as this returns.</summary>
    public void Append(ReadOnlySpan<byte> data)
    {
        while (!data.IsEmpty)
        {
            int n = Math.Min(data.Length, MaxPiece);
            var bytes = ArrayPool<byte>.Shared.Rent(n);
            data[..n].CopyTo(bytes);
            data = data[n..];
            bool start;
            lock (_gate)
            {
                while (_queuedBytes >= MaxQueuedBytes) Monitor.Wait(_gate);
                _queue.Enqueue(new Piece(bytes, n, _generation));
                _queuedBytes += n;
                start = !_running;
                _running = true;
            }
            if (start) ThreadPool.UnsafeQueueUserWorkItem(static self => self.Run(), this, preferLocal: false);
        }
    }

    /// <summary>Forgets every byte handed in so far: the hash starts again from no bytes.</summary>
    public void Reset()
    {
        lock (_gate)
        {
            _generation++;
            while (_queue.Count > 0)
            {
                var piece = _queue.Dequeue();
                ArrayPool<byte>.Shared.Return(piece.Bytes);
            }
            _queuedBytes = 0;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// The MD5 text of every byte handed in since the last <see cref="Reset"/>; false (and null) while the hash
    /// still runs.
    /// </summary>
    public bool TryGetHash(out string md5)
    {
        lock (_gate)
        {
            md5 = null;
            if (_running) return false;
            if (_hashGeneration != _generation)
            {
                _hash.GetHashAndReset();
                _hashGeneration = _generation;
            }
            md5 = Convert.ToHexStringLower(_hash.GetCurrentHash());
            return true;
        }
    }

    // On a pool thread until the queue is empty; the hash state is only touched here while running.
    private void Run()
    {
        while (true)
        {
            Piece piece;
            lock (_gate)
            {
                if (_queue.Count == 0)
                {
                    _running = false;
                    return;
                }
                piece = _queue.Dequeue();
                if (piece.Generation != _hashGeneration)
                {
                    _hash.GetHashAndReset();
                    _hashGeneration = piece.Generation;
                }
            }
            try
            {
                _hash.AppendData(piece.Bytes, 0, piece.Length);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(piece.Bytes);
                lock (_gate)
                {
                    // a reset meanwhile has already set the count to what is left of the new generation
                    if (piece.Generation == _generation) _queuedBytes -= piece.Length;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
