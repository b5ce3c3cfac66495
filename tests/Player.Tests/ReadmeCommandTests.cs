/*
 * Takes commands and statements out of the documentation and checks that they hold when carried
 * out. ReadmeShell extracts the command lines and runs them in a temporary folder linked to the
 * repository, so relative project paths resolve while the results land outside the source tree.
 * The remaining tests ask git about ignored outputs and start the player to see where its default
 * storage goes.
 */
using System.IO.Compression;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>The content tool's commands of README.md and docs/content-tool.md, run as written by a shell.</summary>
public sealed class ReadmeCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("readme-commands-").FullName;

    /// <summary>
    /// The links must exist before a command runs, since the documented lines name
    /// "tools/ContentTool" relative to the working folder.
    /// </summary>
    public ReadmeCommandTests() => ReadmeShell.LinkRepository(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheReadmeSamplePackageCommandBuildsThePackageThePlayerShips()
    {
        string repo = ReadmeShell.RepositoryRoot();
        // Single fails both when the documentation drops the command and when it shows a second
        // one, so the test cannot silently pick the wrong line.
        string line = Assert.Single(ReadmeShell.CommandLines(File.ReadAllText(Path.Combine(repo, "README.md")),
            "dotnet run --project tools/ContentTool -- sample "));

        var (code, output) = ReadmeShell.Run(line, _dir, PlayerProcess.Timeout);

        Assert.True(code == 0, $"exit code {code}: {output}");
        // The comparison needs the player already built in the same configuration as the tests.
        string built = Path.Combine(repo, "src/Player/bin", ReadmeShell.Configuration, "net10.0/package.zip");
        Assert.Equal(Entries(built), Entries(Path.Combine(_dir, "package.zip")));
    }

    [Fact]
    public void TheDocsContentCommandBuildsTheSampleContent()
    {
        string repo = ReadmeShell.RepositoryRoot();
        string line = Assert.Single(ReadmeShell.CommandLines(File.ReadAllText(Path.Combine(repo, "docs/content-tool.md")),
            "dotnet run --project tools/ContentTool -- content "));

        var (code, output) = ReadmeShell.Run(line, _dir, PlayerProcess.Timeout);
        Assert.True(code == 0, $"exit code {code}: {output}");

        // Reads the Data.awb that the documented command has just written to the same folder, so
        // the order of the two runs matters.
        var (listed, listing) = ReadmeShell.Run("dotnet run --project tools/ContentTool -- list Data.awb", _dir, PlayerProcess.Timeout);
        Assert.True(listed == 0, listing);
        // The main scene with its script block, the staged font's bundle and the index.
        foreach (string entry in new[] { "AB/levels.ab\t", "AB/fonts.ab\t", "allassets\t" })
            Assert.Contains(entry, listing);
    }

    [Theory]
    [InlineData("main.png")]
    [InlineData("package.zip")]
    [InlineData("Data.awb")]
    [InlineData("published/ABServerInfo.txt")]
    [InlineData("update-demo/persistent/LoginURL.txt")]
    public void WhatTheReadmesCommandsWriteInTheRepositoryIsIgnored(string written)
    {
        string repo = ReadmeShell.RepositoryRoot();
        // git check-ignore answers 0 for an ignored path and 1 otherwise. It goes by pattern, so
        // the file need not exist, and --no-index applies the rules even to a tracked file.
        var (code, output) = ReadmeShell.Run("git check-ignore --no-index -q " + written, repo, PlayerProcess.Timeout);
        Assert.True(code == 0, $"{written} is not ignored ({code}): {output}");
    }

    [Fact]
    public void TheStorageIsBelowXdgDataHomeAsTheReadmeSays()
    {
        string readme = File.ReadAllText(Path.Combine(ReadmeShell.RepositoryRoot(), "README.md"));
        // The sentence may be wrapped inside a list item; turning a newline plus two spaces into
        // one space joins it again.
        Assert.Contains("`~/.local/share/DefaultCompany/Player`, or below `$XDG_DATA_HOME`", readme.Replace("\n  ", " "));
        string data = Path.Combine(_dir, "data"), cache = Path.Combine(_dir, "cache");

        // No --storage, as that would bypass the default location being tested.
        var run = PlayerProcess.Run(PlayerProcess.Timeout, new Dictionary<string, string> { ["DISPLAY"] = "", ["XDG_DATA_HOME"] = data, ["XDG_CACHE_HOME"] = cache },
            "--headless", "--bare", "--frames", "1", "--login-url", "NO");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.True(File.Exists(Path.Combine(data, "DefaultCompany", "Player", "LoginURL.txt")), run.Output);
    }

    // Names and sizes of a zip's entries.
    private static List<string> Entries(string zip)
    {
        using var z = ZipFile.OpenRead(zip);
        // Ordinal sorting makes the order inside the archive irrelevant. Length is the
        // uncompressed size, so timestamps and compression do not count, nor does changed content
        // of equal size.
        return z.Entries.Select(e => e.FullName + " " + e.Length).Order(StringComparer.Ordinal).ToList();
    }
}
