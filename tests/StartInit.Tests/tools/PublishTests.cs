/*
 * Runs the publish command on a small installed package and checks what it writes. InitializeAsync
 * builds the version 1 package, starts the demo server on an empty site folder and publishes into
 * that folder with the server's address. The server has to run first, because its address goes
 * into the published configuration. The tests then inspect the site on disk or read it through the
 * client's own classes. xUnit makes a new instance for each test, so one test can replace the
 * publish without touching another, but ABServerInfo.current is static and has to be put back.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using ContentTool;
using StartInit.Tests.Resources.Assets;
using StartInit.Tests.Resources.Microend;
using Tarn;
using UpdateServer;

namespace StartInit.Tests.DemoServer;

/// <summary>The publish command over a small package, served by the demo server.</summary>
public sealed class PublishTests : IAsyncLifetime
{
    private readonly MicroendBed _bed = new();
    private UpdateServerHost _host;
    private string Site => _bed.Dir + "/site";
    private readonly byte[] _logic = Encoding.UTF8.GetBytes("game logic, version 2");
    /// <summary>
    /// The version 1 archive byte for byte, kept to show that the publish stores the installed
    /// archive unchanged.
    /// </summary>
    private byte[] _data;

    public async Task InitializeAsync()
    {
        // Version 1: the test content with its version, two module images, in an installed package.
        var entries = new List<KeyValuePair<string, Stream>> { new("resoruce_config", new MemoryStream(MicroendBed.Bytes("1.0.0\n"))) };
        using (var world = new ContentWorld())
        {
            // Ordinal order keeps the archive layout independent of the file system and the
            // culture. Names are made relative with forward slashes, the form in which the tests
            // look them up, such as "AB/common.ab".
            foreach (var f in Directory.EnumerateFiles(world.PackDir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                entries.Add(new(Path.GetRelativePath(world.PackDir, f).Replace('\\', '/'), new MemoryStream(File.ReadAllBytes(f))));
        }
        entries.Add(new("Dll/GameLogic.dll.bytes", new MemoryStream(MicroendBed.Bytes("game logic, version 1"))));
        entries.Add(new("Dll/GameBase.dll.bytes", new MemoryStream(MicroendBed.Bytes("game base"))));
        string awb = _bed.Dir + "/Data.awb";
        Archive.Generate(awb, entries, new byte[65536]);
        _data = File.ReadAllBytes(awb);
        // The block has to end before the publish runs: a zip gets its directory only when it is
        // disposed. The inner writer closes first, so its entry is complete by then.
        using (var zip = ZipFile.Open(_bed.Dir + "/package.zip", ZipArchiveMode.Create))
        {
            // Stored without compression, a property the published package must keep.
            zip.CreateEntryFromFile(awb, "assets/Data.awb", CompressionLevel.NoCompression);
            using var w = new StreamWriter(zip.CreateEntry("assets/program_config").Open());
            w.Write("1.0.0\nandroid_demo\na\nb\nc\n");
        }
        File.WriteAllBytes(_bed.Dir + "/GameLogic.dll", _logic);

        Directory.CreateDirectory(Site);
        // Port 0 lets the system pick a free port, so the address is known only after the start.
        _host = await UpdateServerHost.StartAsync(new ServerOptions { Root = Site, Port = 0 });
        var output = new StringWriter();
        // No --version is given, so the tests expect 1.0.1, one step above the packaged 1.0.0. The
        // --logic file takes the place of the version 1 module. The tool's output doubles as the
        // failure message of the assert below.
        int code = ContentTool.Program.Run(["publish", _bed.Dir + "/package.zip", Site, "--url", _host.Address.ToString(), "--logic", _bed.Dir + "/GameLogic.dll"], output, output);
        Assert.True(code == 0, output.ToString());
    }

    public async Task DisposeAsync()
    {
        // The server goes first because the folder it serves lies inside the bed.
        await _host.DisposeAsync();
        _bed.Dispose();
    }

    /// <summary>
    /// Opens an archive and runs InitDefault, so that its version and file items can be read at
    /// once.
    /// </summary>
    private static Archive Open(string file)
    {
        var a = new Archive(file, 0);
        a.InitDefault();
        return a;
    }

    /// <summary>
    /// Lower-case hex, because the digests in the published files are compared as plain strings.
    /// </summary>
    private static string Md5(string file) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file)));

    [Fact]
    public void ThePatchCarriesTheNewVersionTheModuleAndOnePictureOnly()
    {
        var patch = Open(Site + "/patchs/1.0.1.wp");
        try
        {
            Assert.Equal(new Version(1, 0, 1), patch.current_version);
            var names = patch.fileItems.Select(i => i.name).ToList();
            // Of the three entries, one is the module and one a picture under "AB/"; unchanged
            // content such as the rest of the pack would raise the count.
            Assert.Equal(3, names.Count);
            Assert.Contains("Dll/GameLogic.dll.bytes", names);
            Assert.Single(names, n => n.StartsWith("AB/"));
        }
        finally
        {
            patch.Close();
        }

        // Stacked over version 1, as the client stacks "patchs.awb" over the base.
        var unite = new ResUnite(new List<Archive> { Open(_bed.Dir + "/Data.awb"), Open(Site + "/patchs/1.0.1.wp") });
        using var s = unite.FindBaseStream("Dll/GameLogic.dll.bytes", out _);
        Assert.Equal("game logic, version 2", new StreamReader(s).ReadToEnd());
        Assert.True(unite.IsExistFile("Dll/GameBase.dll.bytes"));
    }

    [Fact]
    public void TheConfigurationNamesWhatTheFolderHolds()
    {
        // Init replaces the static current, so info is taken here and keeps pointing at the normal
        // configuration while the other two are loaded further down.
        ABServerInfo.Init(File.ReadAllBytes(Site + "/ABServerInfo.txt"), 40);
        var info = ABServerInfo.current;
        try
        {
            Assert.False(info.skipUpdate);
            Assert.False(info.isMicroend);
            Assert.Equal("127.0.0.1:8650", info.customValues["game_server"]);
            var p = Assert.Single(info.patchs);
            Assert.Equal(new Version(1, 0, 1), p.version);
            // The address ends with a slash, so the relative path is appended directly.
            Assert.Equal(_host.Address + "patchs/1.0.1.wp", p.url);
            Assert.Equal(Md5(Site + "/patchs/1.0.1.wp"), p.md5);
            Assert.Equal((int)new FileInfo(Site + "/patchs/1.0.1.wp").Length, p.size);
            Assert.Equal(Md5(Site + "/update/update_module.bytes"), info.update_dll_md5);
            Assert.Equal(Md5(Site + "/program/package.zip"), info.programs["0"].md5);
            // One line with the version, a tab and the digest, without a line break at the end.
            Assert.Equal($"1.0.1\t{Md5(Site + "/full/FullData.awb")}", File.ReadAllText(Site + "/full/FullData.version.txt"));
            Assert.Equal(_data, File.ReadAllBytes(Site + "/installed/Data.awb"));

            // The same site offers variants of the configuration. This one announces program
            // 1.1.0, while the content patch stays at 1.0.1.
            ABServerInfo.Init(File.ReadAllBytes(Site + "/ABServerInfo.program.txt"), 40);
            Assert.Equal("1.1.0", ABServerInfo.current.programs["0"].version.ToString());
            ABServerInfo.Init(File.ReadAllBytes(Site + "/ABServerInfo.microend.txt"), 40);
            Assert.True(ABServerInfo.current.isMicroend);
            Assert.Equal(_host.Address + "microend/", ABServerInfo.current.microend_url);
        }
        finally
        {
            // The static configuration outlives this test, so a minimal one is loaded even when an
            // assert has failed.
            ABServerInfo.Init(MicroendBed.Bytes("default\n40\n"), 40);
        }
    }

    [Fact]
    public void TheInstallationPackageKeepsTheProgramTypeAndCarriesVersion2()
    {
        using var zip = ZipFile.OpenRead(Site + "/program/package.zip");
        // Only the first line changes, from 1.0.0 to 1.1.0; the program type and the lines after
        // it must survive.
        using (var r = new StreamReader(zip.GetEntry("assets/program_config").Open()))
            Assert.Equal("1.1.0\nandroid_demo\na\nb\nc\n", r.ReadToEnd());
        var data = zip.GetEntry("assets/Data.awb");
        Assert.Equal(data.Length, data.CompressedLength);
    }

    [Fact]
    public void AMicroClientStartsFromThePublishedFolder()
    {
        var pack = new MicroendPack();
        var info = new ResourcesPack.MicroendInitInfo();
        // The routine moves on only while the bed runs it, so RunUntil has to drive it before any
        // result is read. Local ends with a separator, as the paths below are appended to it
        // directly.
        var routine = _bed.Start(pack.Init(null, _bed.Local, _host.Address + "microend/", info));
        _bed.RunUntil(() => routine.IsDone);
        Assert.True(info.total > 0);
        Assert.Equal(info.total, info.current);
        Assert.Equal("game logic, version 2", File.ReadAllText(_bed.Local + "Dll/GameLogic.dll.bytes"));
        Assert.Equal("1.0.1\n", File.ReadAllText(_bed.Local + "resoruce_config"));

        string got = null;
        // The callback may come in a later step, so got stays null until the bed has run far
        // enough. It then holds the path of the local copy, which must match the published file.
        pack.Find("AB/common.ab", (p, o, l) => got = p);
        _bed.RunUntil(() => got != null);
        Assert.Equal(File.ReadAllBytes(Site + "/microend/AB/common.ab"), File.ReadAllBytes(got));
    }

    [Fact]
    public void AFolderThatIsNoEarlierPublishIsLeftAlone()
    {
        string other = _bed.Dir + "/other";
        Directory.CreateDirectory(other);
        File.WriteAllText(other + "/keep.txt", "mine");
        var output = new StringWriter();
        // The folder holds a file that no publish wrote, so the command ends with code 2 and
        // leaves it in place.
        Assert.Equal(2, ContentTool.Program.Run(["publish", _bed.Dir + "/package.zip", other], output, output));
        Assert.Equal("mine", File.ReadAllText(other + "/keep.txt"));

        // An earlier publish is replaced.
        Assert.Equal(0, ContentTool.Program.Run(["publish", _bed.Dir + "/package.zip", Site, "--version", "1.0.5"], output, output));
        Assert.True(File.Exists(Site + "/patchs/1.0.5.wp"));
        Assert.False(File.Exists(Site + "/patchs/1.0.1.wp"));
    }
}
