/*
 * Runs the sample command on small manifests written to a temporary folder and opens the zip it
 * produces. The first test follows a whole manifest: staged files feed the bundles, content.txt
 * says what goes into the archive, and modules are added to that archive under Dll/. The refusal
 * tests expect exit code 2, a telling message and no package on disk. The last test compares a
 * module's metadata and IL before and after packing, to show that only precompiled code is
 * dropped.
 */
using System.IO.Compression;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Engine.Runtime;
using System.Text;
using Tarn.Tests.Infrastructure;

namespace Tarn.Tests.ContentTool_;

/// <summary>The "sample" command: a whole installed package from a package manifest.</summary>
public class SampleCommandTests
{
    /// <summary>
    /// Nothing is caught here, so an exception that escapes Run fails the test; a refusal has to
    /// come back as an exit code and error text.
    /// </summary>
    static (int code, string output, string error) Tool(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = global::ContentTool.Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Takes a full path and creates its parent folders, so each test can list its input files in
    /// any order.
    /// </summary>
    static void Write(string file, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    [Fact]
    public void BuildsThePackageWithBundleFilesArchiveAndModules()
    {
        using var dir = new TempDir();
        // This folder lies beside root. A stage line may read from outside the manifest's folder,
        // while a target that leaves it is refused, as a case further down shows.
        Write(dir["outside/greeting.txt"], "staged");
        Write(dir["root/Package/LoginURL.txt"], "NO\n");
        Write(dir["root/Assets/Login/Login.prefab"], "object Login\n");
        Write(dir["root/Data/tips.txt"], "header\ntip\n");
        // The data.ab bundle takes Assets/Extra, which exists only through the stage line of the
        // manifest, so staging has to come before the bundles are built.
        Write(dir["root/content.txt"], "bundle data.ab\n  add Assets/Extra\nraw Data\n");
        // The indentation of the closing quotes is stripped from each line, so the manifest lines
        // start in the first column.
        Write(dir["root/package.txt"], """
            # a small package
            stage ../outside/greeting.txt Assets/Extra/greeting.txt
            bundle login.prefab Assets/Login
            files Package
            archive Data.awb 1.2.3
            module Tarn.dll
            """);

        // Tarn.dll lies next to the test assembly, so the test's own base directory serves as the
        // module folder.
        var (code, output, error) = Tool("sample", dir["root/package.txt"], dir["out/package.zip"], "--modules", AppContext.BaseDirectory);

        Assert.True(code == 0, error);
        Assert.Contains("3 files", output);
        using var zip = ZipFile.OpenRead(dir["out/package.zip"]);
        // Files from Package land directly under assets/, without the folder's name. Ordinal order
        // puts capitals before small letters, hence LoginURL.txt before login.prefab.
        Assert.Equal(new[] { "assets/Data.awb", "assets/LoginURL.txt", "assets/login.prefab" },
            zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal).ToArray());
        var awb = zip.GetEntry("assets/Data.awb")!;
        // Equal lengths mean the entry is stored without compression. An archive can then be read
        // in place at its offset inside the package, which deflated data would not allow.
        Assert.Equal(awb.Length, awb.CompressedLength);
        // The launch screen is read before the first frame: stored, not inflated.
        var login = zip.GetEntry("assets/login.prefab")!;
        Assert.Equal(login.Length, login.CompressedLength);

        awb.ExtractToFile(dir["Data.awb"]);
        var (_, listing, _) = Tool("list", dir["Data.awb"]);
        Assert.Contains("version: 1.2.3", listing);
        Assert.Contains("AB/data.ab\t", listing);
        Assert.Contains("Data/tips.txt\t", listing);
        // A module's entry name is its file name between "Dll/" and ".bytes". The size must match
        // the built file, as this module is stored unchanged.
        Assert.Contains($"Dll/Tarn.dll.bytes\t{new FileInfo(Path.Combine(AppContext.BaseDirectory, "Tarn.dll")).Length}\t", listing);
        Assert.False(Directory.Exists(dir["root/Assets/Extra"]), "staged files stay out of the source folder");
    }

    /// <summary>
    /// Cases that test another line start with a valid archive line, so that the refusal comes from
    /// the line under test and not from a missing archive.
    /// </summary>
    [Theory]
    [InlineData("archive ../Data.awb 1.0", "not a plain file name")]
    [InlineData("archive Data.awb 1.0\nbundle a/b.prefab Assets", "not a plain file name")]
    [InlineData("archive Data.awb 1.0\nstage x.ttf ../../etc/x.ttf", "not an asset path")]
    [InlineData("archive Data.awb 1.0\nmodule ../evil.dll", "not a plain file name")]
    [InlineData("module a.dll", "no archive line")]
    [InlineData("archive Data.awb 1.0\nunknown line", "cannot read")]
    public void RefusesManifestsThatLeaveTheirFolders(string manifest, string message)
    {
        using var dir = new TempDir();
        Write(dir["root/package.txt"], manifest);
        // An empty content.txt rules out a missing content file as the cause of the failure.
        Write(dir["root/content.txt"], "");

        var (code, _, error) = Tool("sample", dir["root/package.txt"], dir["out/package.zip"]);

        Assert.Equal(2, code);
        Assert.Contains(message, error);
        Assert.False(File.Exists(dir["out/package.zip"]));
    }

    [Fact]
    public void AMissingModuleNamesTheFoldersLookedIn()
    {
        using var dir = new TempDir();
        Write(dir["root/content.txt"], "");
        Write(dir["root/package.txt"], "archive Data.awb 1.0\nmodule NoSuch.dll\n");

        // The folder "nowhere" is never created, so the lookup must cope with a missing folder and
        // still name it in the error.
        var (code, _, error) = Tool("sample", dir["root/package.txt"], dir["out/package.zip"], "--modules", dir["nowhere"]);

        Assert.Equal(2, code);
        Assert.Contains("NoSuch.dll", error);
        Assert.Contains(dir["nowhere"], error);
        Assert.False(File.Exists(dir["out/package.zip"]));
    }

    [Fact]
    public void AFileThatIsNoModuleIsRefused()
    {
        using var dir = new TempDir();
        Write(dir["root/content.txt"], "");
        Write(dir["root/package.txt"], "archive Data.awb 1.0\nmodule Fake.dll\n");
        // The text begins with the two letters that open a PE file, so a check of those alone
        // would let it through.
        Write(dir["mods/Fake.dll"], "MZ but nothing more");

        var (code, _, error) = Tool("sample", dir["root/package.txt"], dir["out/package.zip"], "--modules", dir["mods"]);

        Assert.Equal(2, code);
        Assert.Contains("not a valid module", error);
        Assert.False(File.Exists(dir["out/package.zip"]));
    }
    /// <summary>
    /// Packs one module with precompiled code and one without, then compares each stored entry with
    /// its source file. The first must lose its native part and keep its metadata and IL; the
    /// second must stay byte for byte the same.
    /// </summary>
    [Fact]
    public void ARuntimeModuleIsStoredWithoutItsPrecompiledCode()
    {
        // The runtime's own System.Linq carries machine code compiled ahead of time beside its IL.
        string runtime = System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory();
        var original = File.ReadAllBytes(Path.Combine(runtime, "System.Linq.dll"));
        // Without precompiled code in the input the checks below would prove nothing, so this
        // fails early and says why.
        using (var pe = new PEReader(new MemoryStream(original)))
            Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, "the runtime's System.Linq has no precompiled code");
        using var dir = new TempDir();
        Write(dir["root/content.txt"], "");
        Write(dir["root/package.txt"], "archive Data.awb 1.0\nmodule System.Linq.dll\nmodule Tarn.dll\n");

        var (code, _, error) = Tool("sample", dir["root/package.txt"], dir["out/package.zip"], "--modules", AppContext.BaseDirectory);

        Assert.True(code == 0, error);
        using var zip = ZipFile.OpenRead(dir["out/package.zip"]);
        zip.GetEntry("assets/Data.awb")!.ExtractToFile(dir["Data.awb"]);
        var entries = Archives.ReadAll(dir["Data.awb"]).ToDictionary(e => e.name, e => e.data);
        var stored = entries["Dll/System.Linq.dll.bytes"];
        // Dropping the machine code must at least halve the file; clearing the directory entry in
        // the header alone would not pass.
        Assert.True(stored.Length < original.Length / 2, $"{stored.Length} bytes stored of {original.Length}");
        using (var before = new PEReader(new MemoryStream(original)))
        using (var after = new PEReader(new MemoryStream(stored)))
        {
            Assert.Equal(0, after.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size);
            // The stripped image must also be accepted by the runtime's own check, which reads the
            // assembly name from it.
            Assert.Equal(LoadImageErrorCode.OK, HotUpdateRuntime.Validate(stored, out string name));
            Assert.Equal("System.Linq", name);
            // Same types and methods under the same tokens, with the same IL.
            var md0 = before.GetMetadataReader();
            var md1 = after.GetMetadataReader();
            Assert.Equal(md0.GetAssemblyDefinition().Version, md1.GetAssemblyDefinition().Version);
            // Definitions are listed in table row order and a token is made of table and row, so
            // equal name sequences mean that each token still stands for the same name. The IL
            // comparison below relies on this.
            Assert.Equal(md0.TypeDefinitions.Select(h => md0.GetString(md0.GetTypeDefinition(h).Name)),
                md1.TypeDefinitions.Select(h => md1.GetString(md1.GetTypeDefinition(h).Name)));
            Assert.Equal(md0.MethodDefinitions.Select(h => md0.GetString(md0.GetMethodDefinition(h).Name)),
                md1.MethodDefinitions.Select(h => md1.GetString(md1.GetMethodDefinition(h).Name)));
            // An address of 0 marks a method without a body, such as an abstract one. The first
            // 200 with a body keep the test short.
            var withBody = md0.MethodDefinitions.Where(h => md0.GetMethodDefinition(h).RelativeVirtualAddress != 0).Take(200).ToList();
            Assert.NotEmpty(withBody);
            foreach (var h in withBody)
            {
                // The handle comes from the old metadata but is valid in both. The body's address
                // is looked up in each file separately, since it may move when code is removed.
                var il0 = before.GetMethodBody(md0.GetMethodDefinition(h).RelativeVirtualAddress).GetILBytes();
                var il1 = after.GetMethodBody(md1.GetMethodDefinition(h).RelativeVirtualAddress).GetILBytes();
                Assert.Equal(il0, il1);
            }
        }
        // A module that is IL alone is stored as it is.
        Assert.Equal(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Tarn.dll")), entries["Dll/Tarn.dll.bytes"]);
    }
}
