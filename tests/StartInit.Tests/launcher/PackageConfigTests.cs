/*
 * Tests how program_config and ABServerInfo.txt are read from a zip at the package path, and when
 * a saved server configuration takes the place of the packaged one. Each test writes its zip with
 * Package, then calls ProgramConfig.Create or ABServerInfo.LoadDefault and checks the record.
 * Program record, server configuration and package path are process-wide, so the constructor sets
 * a known start and Dispose removes both files again.
 */
using System.IO.Compression;
using System.Text;
using StartInit.Tests.Infrastructure;
using Tarn;

namespace StartInit.Tests.Launcher;

/// <summary>The program and server configuration read from the installed package and from local storage.</summary>
public sealed class PackageConfigTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each begins as program 1.0.0 with no saved
    /// server configuration.
    /// </summary>
    public PackageConfigTests()
    {
        ProgramConfig.ReplaceDefault(new ProgramConfig { version = Version.Parse("1.0.0"), packType = "android_cn" });
        File.Delete(ABServerInfo.save_file);
    }

    public void Dispose()
    {
        StreamingAssetLoad.Release();
        File.Delete(Engine.App.PackagePath);
        File.Delete(ABServerInfo.save_file);
    }

    static void Package(params (string name, string text)[] files)
    {
        // Released before the zip is replaced, so the next read does not go on with the earlier
        // package.
        StreamingAssetLoad.Release();
        File.Delete(Engine.App.PackagePath);
        using (var zip = ZipFile.Open(Engine.App.PackagePath, ZipArchiveMode.Create))
        {
            foreach (var (name, text) in files)
            {
                // The encoding writes a byte order mark, so the readers must skip it before the
                // first line, where program_config has its version.
                using var w = new StreamWriter(zip.CreateEntry("assets/" + name).Open(), new UTF8Encoding(true));
                w.Write(text);
            }
        }
    }

    [Fact]
    public void ProgramConfigComesFromThePackage()
    {
        using var log = new LogCapture();
        Package(("program_config", "1.0.5\r\nandroid_cn\r\na\r\nb\r\nc\r\n"));
        var pc = ProgramConfig.Create();
        Assert.Equal((new Version(1, 0, 5), "android_cn", "a", "b", "c"), (pc.version, pc.packType, pc.configType, pc.langType, pc.configName));
    }

    [Fact]
    public void WithoutProgramConfigTheVersionIsTen()
    {
        Package(("other.txt", "x"));
        var pc = ProgramConfig.Create();
        Assert.Equal((new Version(10, 0, 0), "editor"), (pc.version, pc.packType));
    }

    [Fact]
    public void ABadProgramVersionIsLoggedAndLeavesTheNewRecord()
    {
        using var log = new LogCapture();
        Package(("program_config", "ten\nandroid_cn\n"));
        var pc = ProgramConfig.Create();
        // "ten" fails on the first line, so the valid android_cn after it is not taken over
        // either.
        Assert.Equal((new Version(0, 0, 0), "editor"), (pc.version, pc.packType));
        Assert.Contains("program_config error!", log.Errors);
    }

    [Fact]
    public void TheLocalCopyWinsOverThePackageCopy()
    {
        Package(("ABServerInfo.txt", "x\n40\nchannel=package"));
        ABServerInfo.LoadDefault(40);
        Assert.Equal("package", ABServerInfo.current.channel);

        Directory.CreateDirectory(Path.GetDirectoryName(ABServerInfo.save_file));
        File.WriteAllText(ABServerInfo.save_file, "x\n40\nchannel=local");
        ABServerInfo.LoadDefault(40);
        Assert.Equal("local", ABServerInfo.current.channel);
    }

    [Fact]
    public void WithoutAnyCopyTheDefaultsComeBack()
    {
        Package(("other.txt", "x"));
        // Puts "old" in force first; the "0" below then proves that LoadDefault replaced it.
        ServerConfigFixture.Load("x\n40\nchannel=old");
        ABServerInfo.LoadDefault(40);
        Assert.Equal("0", ABServerInfo.current.channel);
        Assert.Same(ABServerInfo.current, ABServerInfo.current);
    }

    [Fact]
    public void ABrokenLocalCopyKeepsTheConfigurationInForce()
    {
        Package(("ABServerInfo.txt", "x\n40\nchannel=package"));
        ABServerInfo.LoadDefault(40);
        Directory.CreateDirectory(Path.GetDirectoryName(ABServerInfo.save_file));
        // One line lacks the language code expected on the second, so this load fails as a whole.
        File.WriteAllText(ABServerInfo.save_file, "only a line");
        using var log = new LogCapture();
        ABServerInfo.LoadDefault(40);
        Assert.Equal("package", ABServerInfo.current.channel);
        Assert.Contains("text:only a line", log.Errors);
    }
}
