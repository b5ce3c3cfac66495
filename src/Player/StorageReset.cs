namespace Player;

/// <summary>The player's --reset: empties its writable storage and cache, asking nothing.</summary>
internal static class StorageReset
{
    /// <summary>
    /// Deletes everything inside each folder but the file <paramref name="keep"/> (the storage lock); the folders
    /// themselves stay. False, with what could not be deleted on the error output, when something stays.
    /// </summary>
    public static bool Empty(IEnumerable<string> folders, string keep)
    {
        bool ok = true;
        foreach (string folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            foreach (string entry in Directory.EnumerateFileSystemEntries(folder))
            {
                if (string.Equals(entry, keep, StringComparison.Ordinal)) continue;
                try
                {
                    // A link to a folder is removed as a link; what it points to is left alone.
                    var info = new FileInfo(entry);
                    if (Directory.Exists(entry) && info.LinkTarget == null)
                        Directory.Delete(entry, true);
                    else
                        File.Delete(entry);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"Cannot delete {entry}: {e.Message}");
                    ok = false;
                }
            }
        }
        return ok;
    }
}
