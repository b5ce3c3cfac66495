namespace Common.Tests.Infrastructure;

/// <summary>A fresh temporary folder, deleted with everything in it at dispose.</summary>
public sealed class TempDir : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "common-tests-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    /// <summary>The path of a file or folder inside, with "/" separators.</summary>
    public string this[string relative] => System.IO.Path.Combine(Path, relative).Replace('\\', '/');

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
