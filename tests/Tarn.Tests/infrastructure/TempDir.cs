namespace Tarn.Tests.Infrastructure;

/// <summary>A fresh folder for one test, deleted with everything in it afterwards. <see cref="Root"/> ends with "/".</summary>
public sealed class TempDir : IDisposable
{
    public readonly string Root;

    public TempDir()
    {
        Root = Path.Combine(Path.GetTempPath(), "tarn-tests-" + Guid.NewGuid().ToString("N")).Replace('\\', '/') + "/";
        Directory.CreateDirectory(Root);
    }

    public string this[string relative] => Root + relative;

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
