namespace Player;

/// <summary>
/// The lock file "player.lock" in the writable storage: held open and locked by one player for its whole run, so a
/// second player on the same storage is told and stops instead of both writing the same patches. The operating
/// system releases the lock when the process ends in any way, a crash included.
/// </summary>
internal sealed class StorageLock : IDisposable
{
    public const string FileName = "player.lock";

    private readonly FileStream _file;

    private StorageLock(FileStream file, string path)
    {
        _file = file;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>; null, with the reason, when another process holds it or the
    /// folder or its lock file cannot be written (a full or read-only disk is said as such, not as a held lock).
    /// </summary>
    public static StorageLock? TryAcquire(string folder, out string error)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        FileStream? file = null;
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive lock on the file: a second open fails while this one lives.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            var text = System.Text.Encoding.UTF8.GetBytes(Environment.ProcessId + "\n");
            file.Write(text);
            file.Flush();
            error = "";
            return new StorageLock(file, path);
        }
        catch (IOException e) when (file == null && IsHeldElsewhere(e))
        {
            error = $"Another player is using the storage {folder} (lock file {path}: {e.Message}). "
                + "Close it, or give this one its own folder with --storage DIR.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            error = $"Cannot lock the storage {folder} (lock file {path}): {e.Message}";
            return null;
        }
    }

    // The lock is held by another open: a sharing violation (EWOULDBLOCK from the file lock on Linux, the
    // sharing and lock violations elsewhere), unlike a full disk, a read-only folder or a missing one.
    private static bool IsHeldElsewhere(IOException e)
        => e.GetType() == typeof(IOException)
            && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        try
        {
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file left behind is unlocked and taken over by the next player.
        }
        _file.Dispose();
    }
}
