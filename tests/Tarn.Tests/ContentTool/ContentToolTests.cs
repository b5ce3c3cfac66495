/*
 * Runs the content tool's commands inside the test process and checks the exit code, the two text
 * streams and the files left on disk. Each test lays out input in its own temporary folder, hands
 * a command line to Tool, and then reads the result back through another command, the archive
 * reader or plain file calls. The exit codes checked are 0 for success, 1 when compare finds
 * differences, and 2 for refused input or bad usage. Refusal tests also check that no output was
 * left behind.
 */
using System.Text;
using Tarn.Tests.Infrastructure;

namespace Tarn.Tests.ContentTool_;

public class ContentToolTests
{
    /// <summary>
    /// Fresh writers for each call keep the text of one command out of the checks on the next.
    /// </summary>
    static (int code, string output, string error) Tool(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = global::ContentTool.Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The path is root + name with nothing put between, so root has to end with a slash, as
    /// dir["in/"] does. Parent folders are created first because WriteAllText does not create them.
    /// </summary>
    static void Files(string root, params (string name, string text)[] files)
    {
        foreach (var (name, text) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(root + name)!);
            File.WriteAllText(root + name, text);
        }
    }

    [Fact]
    public void PackListAndExtractRoundTrip()
    {
        using var dir = new TempDir();
        Files(dir["in/"], ("Data/a.txt", "alpha"), ("AB/ui", "bundle"), ("allassets", ""));

        // Nothing has created the out folder at this point, so pack has to create it. Passing err
        // as the message shows the tool's own error if the code is not 0.
        var (code, _, err) = Tool("pack", dir["in"], dir["out/data.awb"], "--version", "1.0.3");
        Assert.True(code == 0, err);

        var (listCode, listing, _) = Tool("list", dir["out/data.awb"]);
        Assert.Equal(0, listCode);
        Assert.Contains("version: 1.0.3", listing);
        // Columns are separated by tabs; "alpha" is 5 bytes, and the third column is left open.
        Assert.Contains("Data/a.txt\t5\t", listing);
        // Three files were packed; the fourth entry is resoruce_config, which carries the version
        // and is extracted below like the others.
        Assert.Contains("entries: 4", listing);

        Assert.Equal(0, Tool("extract", dir["out/data.awb"], dir["x"]).code);
        Assert.Equal("alpha", File.ReadAllText(dir["x/Data/a.txt"]));
        Assert.Equal("bundle", File.ReadAllText(dir["x/AB/ui"]));
        Assert.Equal("1.0.3\n", File.ReadAllText(dir["x/resoruce_config"]));
    }

    /// <summary>
    /// The archive writer stores backslashes as slashes, so the file "a\b" would get the same entry
    /// name as "a/b", which lies beside it here.
    /// </summary>
    [Theory]
    [InlineData("a\\b")]
    [InlineData("..\\..\\x")]
    public void PackRefusesFileNamesWithABackslash(string name)
    {
        // On Windows a backslash separates folders, so a file with one in its name cannot exist
        // there and the test passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        Files(dir["in/"], ("a/b", "slash"), (name, "backslash"));
        var (code, _, err) = Tool("pack", dir["in"], dir["p.awb"]);
        Assert.Equal(2, code);
        Assert.Contains(name, err);
        Assert.Contains("rename it", err);
        Assert.False(File.Exists(dir["p.awb"]));
    }

    [Theory]
    [InlineData("a\\b")]
    [InlineData("..\\outside.txt")]
    public void FileListRefusesFileNamesWithABackslash(string name)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        Files(dir["in/"], ("a/b", "slash"), (name, "backslash"));
        // Read with slashes, "..\outside.txt" would point from the input folder to this file, so
        // the second case has a real target outside the folder.
        File.WriteAllText(dir["outside.txt"], "outside");
        var (code, _, err) = Tool("filelist", dir["in"], dir["list.txt"]);
        Assert.Equal(2, code);
        Assert.Contains(name, err);
        Assert.Contains("rename it", err);
        Assert.False(File.Exists(dir["list.txt"]));
    }

    [Fact]
    public void ExtractRefusesNamesThatLeaveTheFolderAndWritesNothing()
    {
        using var dir = new TempDir();
        // The archive is laid out by hand because the normal writer throws on a name such as
        // "../escaped.txt".
        RawArchive.Write(dir["evil.awb"], ("fine.txt", new byte[] { 1 }), ("../escaped.txt", new byte[] { 2 }));
        var (code, _, err) = Tool("extract", dir["evil.awb"], dir["x"]);
        Assert.Equal(2, code);
        Assert.Contains("escaped.txt", err);
        // Extracted into x, "../escaped.txt" would land here, one level above the target.
        Assert.False(File.Exists(dir["escaped.txt"]));
        // fine.txt comes before the bad name in the archive, so its absence shows that a refusal
        // leaves no earlier entries behind either.
        Assert.False(File.Exists(dir["x/fine.txt"]));
    }

    [Fact]
    public void FileListsOfAFolderAndOfItsArchiveAgree()
    {
        using var dir = new TempDir();
        Files(dir["in/"], ("Data/a.txt", "alpha"), ("b", "beta"));
        Assert.Equal(0, Tool("pack", dir["in"], dir["p.awb"]).code);
        Assert.Equal(0, Tool("filelist", dir["in"], dir["folder.txt"]).code);
        Assert.Equal(0, Tool("filelist", dir["p.awb"], dir["archive.txt"]).code);

        // Reading the list back checks the stored values themselves; the comparison below would
        // also pass if both lists were wrong in the same way.
        var list = new FileList();
        list.Init(dir["folder.txt"]);
        Assert.True(list.TryGetValue("Data/a.txt", out int size, out uint crc));
        Assert.Equal(5, size);
        Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(Encoding.UTF8.GetBytes("alpha")), crc);

        var (same, output, _) = Tool("compare", dir["folder.txt"], dir["archive.txt"]);
        Assert.Equal(0, same);
        Assert.Contains("2 same, 0 changed, 0 added, 0 removed", output);
    }

    [Fact]
    public void CompareShowsAddedRemovedAndChanged()
    {
        using var dir = new TempDir();
        // a is only in the old list and c only in the new one. b keeps 2 in the second column and
        // goes from 2 to 3 in the third, so that column alone must mark it as changed.
        File.WriteAllText(dir["old.txt"], "a\t1\t1\nb\t2\t2\n");
        File.WriteAllText(dir["new.txt"], "b\t2\t3\nc\t3\t3\n");
        var (code, output, _) = Tool("compare", dir["old.txt"], dir["new.txt"]);
        Assert.Equal(1, code);
        Assert.Contains("~ b", output);
        Assert.Contains("- a", output);
        Assert.Contains("+ c", output);
    }

    [Fact]
    public void MergeLetsTheLastPatchWin()
    {
        using var dir = new TempDir();
        // a is in all three archives, keep only in the base and new only in the last patch, so
        // each name shows one outcome of the merge: replaced, kept or added.
        Files(dir["base/"], ("a", "base"), ("keep", "k"));
        Files(dir["p1/"], ("a", "one"));
        Files(dir["p2/"], ("a", "two"), ("new", "n"));
        Tool("pack", dir["base"], dir["patchs.awb"], "--version", "1.0.1");
        Tool("pack", dir["p1"], dir["p1.wp"]);
        Tool("pack", dir["p2"], dir["p2.wp"], "--version", "1.0.2");

        // The first archive is both the base and the target. Patches apply in argument order, so a
        // goes from "base" through "one" to "two". p1.wp was packed without a version, and the
        // result takes 1.0.2 from p2.wp.
        var (code, output, err) = Tool("merge", dir["patchs.awb"], dir["p1.wp"], dir["p2.wp"]);
        Assert.True(code == 0, err);
        Assert.Contains("version 1.0.2", output);
        var merged = Archives.ReadAll(dir["patchs.awb"]).ToDictionary(e => e.name, e => Archives.Text(e.data));
        Assert.Equal("two", merged["a"]);
        Assert.Equal("k", merged["keep"]);
        Assert.Equal("n", merged["new"]);
    }

    [Theory]
    [InlineData(new string[0], 2)]
    [InlineData(new[] { "nonsense" }, 2)]
    [InlineData(new[] { "pack", "only-one" }, 2)]
    [InlineData(new[] { "--help" }, 0)]
    public void UsageIsPrinted(string[] args, int expected)
    {
        var (code, output, err) = Tool(args);
        Assert.Equal(expected, code);
        // Joining both streams leaves open which one carries the usage text, as the cases cover an
        // asked-for help as well as errors.
        Assert.Contains("usage: ContentTool", output + err);
    }

    [Theory]
    [InlineData("bundle-list", "random", "is not a bundle file")]
    [InlineData("bundle-list", "zip", "is not a bundle file")]
    [InlineData("list", "zip", "is a zip file (an installed package?), not a resource archive")]
    [InlineData("list", "random", "is not a resource archive")]
    [InlineData("extract", "zip", "is a zip file")]
    public void AFileOfTheWrongKindIsAClearError(string command, string kind, string message)
    {
        using var dir = new TempDir();
        string file = dir["input.bin"];
        if (kind == "zip")
        {
            // Both using declarations end with this block, the entry writer first and then the
            // zip, so the file is complete and closed before the tool opens it.
            using var zip = System.IO.Compression.ZipFile.Open(file, System.IO.Compression.ZipArchiveMode.Create);
            using var entry = new StreamWriter(zip.CreateEntry("assets/Data.awb").Open());
            entry.Write("not really");
        }
        else
        {
            var bytes = new byte[2000];
            // The fixed seed gives the same 2000 bytes on each run, so the outcome cannot change
            // by chance.
            new Random(7).NextBytes(bytes);
            File.WriteAllBytes(file, bytes);
        }

        // extract also takes a target folder; the other commands here take the file alone.
        string[] args = command == "extract" ? [command, file, dir["out"]] : [command, file];
        var (code, _, err) = Tool(args);

        Assert.Equal(2, code);
        Assert.Contains(message, err);
        Assert.StartsWith("error: ", err);
    }
}
