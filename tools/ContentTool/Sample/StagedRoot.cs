#nullable enable

namespace ContentTool;

/// <summary>
/// A scratch copy of a content root with a package manifest's staged files placed at their asset paths, so a
/// build sees them as the root's own; deleted with the copy when disposed.
/// </summary>
internal sealed class StagedRoot : IDisposable
{
    private StagedRoot(string path) => Path = path;

    /// <summary>The copy's folder.</summary>
    public string Path { get; }

    /// <summary>Copies <paramref name="root"/> and stages <paramref name="staged"/> (files relative to the root).</summary>
    public static StagedRoot Make(string root, IEnumerable<(string File, string AssetPath)> staged)
    {
        var copy = new StagedRoot(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sample-package-" + Guid.NewGuid().ToString("N")));
        try
        {
            CopyTree(root, copy.Path);
            foreach (var (file, assetPath) in staged)
            {
                string target = System.IO.Path.Combine(copy.Path, assetPath);
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
                File.Copy(System.IO.Path.Combine(root, file), target, true);
            }
            return copy;
        }
        catch
        {
            copy.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, file)));
    }
}
