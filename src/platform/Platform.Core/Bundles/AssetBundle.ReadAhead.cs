using Engine.Bundles;

namespace Engine;

public sealed partial class AssetBundle
{
    // Bytes of assets whose asynchronous load is pending, read on a pool thread; the load takes them.
    private Dictionary<string, Task<byte[]>>? _readAhead;

    /// <summary>
    /// Starts reading the bytes of the asset behind <paramref name="name"/> on a pool thread, so that the load done
    /// on the main thread at the next frame decodes them without waiting for the file. Nothing is read for an asset
    /// already loaded, a scene, a name the bundle does not hold, or a source that one thread must read alone.
    /// </summary>
    internal void ReadAhead(string name)
    {
        if (_source is not { CanReadConcurrently: true } source || !_table.TryFind(name, out var entry)) return;
        if (entry.Kind == BundleKind.Scene) return;
        if (_loaded.TryGetValue(entry.Name, out var loaded) && !loaded.IsDestroyed) return;
        _readAhead ??= new Dictionary<string, Task<byte[]>>(StringComparer.Ordinal);
        if (!_readAhead.ContainsKey(entry.Name))
            _readAhead[entry.Name] = Task.Run(() => source.ReadExactly(entry.Offset, entry.Length));
    }

    // The bytes read ahead for the entry (waiting for the read if it is still going; its failure is the load's), or
    // null when none were.
    private byte[]? TakeReadAhead(BundleEntry entry)
    {
        if (_readAhead is null || !_readAhead.Remove(entry.Name, out var read)) return null;
        return read.GetAwaiter().GetResult();
    }

    // Reads that no load will take (the bundle closes): a failure of theirs, such as the file gone meanwhile, is
    // nobody's, and must not surface later as an unobserved exception in whatever runs then.
    private void DropReadAheads()
    {
        if (_readAhead is null) return;
        foreach (var read in _readAhead.Values)
            read.ContinueWith(static t => _ = t.Exception, CancellationToken.None,
                TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        _readAhead.Clear();
    }
}
