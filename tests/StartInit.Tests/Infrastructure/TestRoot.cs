using System.Runtime.CompilerServices;

namespace StartInit.Tests.Infrastructure;

/// <summary>
/// The path roots are fixed once per process: before any test runs, every engine path is put
/// under one fresh temporary folder, which is deleted when the test process ends.
/// </summary>
public static class TestRoot
{
    public static string Path { get; private set; }

    [ModuleInitializer]
    internal static void Init()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "startinit-root-" + Guid.NewGuid().ToString("N"));
        Engine.App.UseRoot(Path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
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
        };
    }
}
