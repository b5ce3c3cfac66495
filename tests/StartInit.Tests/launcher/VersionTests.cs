/*
 * Covers the version grammar and the code that depends on it: the program and resource configs,
 * the choice of patches, the program package table and the local file names built from server
 * values. Most tests feed a small text to a loader and compare the parsed fields. The comparison
 * rule of System.Version runs through them all: a part that is not given is lower than 0, so 1.0
 * and 1.0.0 are different versions. Several tests set static configuration, such as the default
 * ProgramConfig and the server config, and must do so before the call they check.
 */
using StartInit.Tests.Infrastructure;
using Tarn;

namespace StartInit.Tests.Launcher;

public class VersionTests
{
    // Undefined parts order below 0, and equality needs all four parts.
    [Theory]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("1.2.0", "1.2.0.0", -1)]
    [InlineData("1.2.0.0", "1.2.0.1", -1)]
    [InlineData("1.2", "1.2", 0)]
    [InlineData("1.2.3.4", "1.2.3.4", 0)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("2.0", "1.99.99.99", 1)]
    [InlineData("1.0", "1.0.0", -1)]
    [InlineData("0.0.0.0", "0.0.0", 1)]
    [InlineData("2147483647.0", "1.0", 1)]
    public void VersionsCompareByPartWithUndefinedPartsLowest(string a, string b, int sign)
    {
        // For "1.2" against "1.2.0" the third part is -1 against 0, so the sign is -1 and the two
        // are unequal. Parts compare as numbers, which puts 1.10 above 1.9. ToString has to return
        // the input, so the number of given parts survives parsing.
        var va = XTools.VersionText.Parse(a);
        var vb = XTools.VersionText.Parse(b);
        Assert.Equal(sign, Math.Sign(va.CompareTo(vb)));
        Assert.Equal(sign == 0, va == vb);
        Assert.Equal(a, va.ToString());
    }

    /// <summary>
    /// The grammar is stricter than System.Version.Parse, which accepts a plus sign and white space
    /// around a part. Two to four parts of plain ASCII digits are allowed, each at most 2147483647,
    /// so 2147483648 overflows. Null is reported as a FormatException like any other bad text.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("-1.2")]
    [InlineData("1.a")]
    [InlineData("2147483648.0")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("+1.2")]
    [InlineData("1.+2")]
    [InlineData("1.2 ")]
    [InlineData(" 1.2")]
    [InlineData("1. 2")]
    [InlineData("1..2")]
    [InlineData("1.2.")]
    [InlineData(".1.2")]
    [InlineData("1.2\n")]
    [InlineData("\uFEFF1.2")]
    [InlineData("\u0661.2")]
    [InlineData("1.0x10")]
    public void BadVersionTextsAreErrors(string text)
    {
        Assert.False(XTools.VersionText.TryParse(text, out var v));
        Assert.Null(v);
        Assert.Throws<FormatException>(() => XTools.VersionText.Parse(text));
    }

    /// <summary>
    /// The version is the first line of the program config. A bad one must stop the load with an
    /// exception, not leave the default version in place.
    /// </summary>
    [Theory]
    [InlineData("+1.0.5")]
    [InlineData("1.0.5 ")]
    [InlineData(" 1.0.5")]
    public void AProgramConfigWithAVersionOutsideTheGrammarIsAnError(string line)
        => Assert.Throws<FormatException>(() => new ProgramConfig().Load(new StringReader(line + "\nandroid\n")));

    [Theory]
    [InlineData("+1.2")]
    [InlineData("1.2 ")]
    public void AResourceConfigWithAVersionOutsideTheGrammarIsAnError(string line)
        => Assert.Throws<FormatException>(() => new ResourceConfig().Load(new StringReader(line + "\n")));

    [Fact]
    public void ProgramConfigReadsFiveLinesAndLogsThemInItsOwnOrder()
    {
        using var log = new LogCapture();
        var pc = new ProgramConfig();
        // These are the values before any Load; a config that was never read reports version 0.0.0
        // and pack type "editor".
        Assert.Equal(new Version(0, 0, 0), pc.version);
        Assert.Equal("editor", pc.packType);
        // The lines are read by position: version, packType, configType, langType, configName. The
        // single log line puts configName before configType, so its order cannot be used to deduce
        // the file's.
        pc.Load(new StringReader("1.0.5\nandroid_cn\na\nb\nc\n"));
        Assert.Equal((new Version(1, 0, 5), "android_cn", "a", "b", "c"), (pc.version, pc.packType, pc.configType, pc.langType, pc.configName));
        Assert.Equal("version:1.0.5 packType:android_cn configName:c configType:a langType:b", log.Warnings.Single());

        var shortFile = new ProgramConfig();
        // Lines missing at the end give null fields and no exception.
        shortFile.Load(new StringReader("2.0\nios"));
        Assert.Null(shortFile.configType);
        Assert.Null(shortFile.configName);
    }

    [Fact]
    public void TheRunVersionNeedsTheServerVersionEqualToTheProgram()
    {
        ProgramConfig.ReplaceDefault(new ProgramConfig { version = Version.Parse("1.2.0") });
        try
        {
            ProgramConfig.ServerVersion = null;
            Assert.False(ProgramConfig.isRunVersion);
            // 1.2 leaves the third part undefined, so it does not equal the program's 1.2.0 and
            // this is not the run version.
            ProgramConfig.ServerVersion = Version.Parse("1.2");
            Assert.False(ProgramConfig.isRunVersion);
            ProgramConfig.ServerVersion = Version.Parse("1.2.0");
            Assert.True(ProgramConfig.isRunVersion);
        }
        finally
        {
            // ServerVersion is static, so it is cleared even when an assert fails, or later tests
            // would see it.
            ProgramConfig.ServerVersion = null;
        }
    }

    /// <summary>
    /// Loads a server config whose third line holds the patches as a JSON array, for example
    /// patchs=[{"version":"1.0.3","url":"c","md5":"","size":10}]. The values are inserted without
    /// escaping, so they must not contain quotes or backslashes.
    /// </summary>
    static void Patches(string programVersion, params (string version, string url)[] patches)
    {
        var json = string.Join(",", patches.Select(p => $"{{\"version\":\"{p.version}\",\"url\":\"{p.url}\",\"md5\":\"\",\"size\":10}}"));
        ServerConfigFixture.Load("x\n40\npatchs=[" + json + "]", programVersion: programVersion);
    }

    [Fact]
    public void NewerPatchesAreSelectedInVersionOrder()
    {
        // The patches are listed out of order on purpose. From 1.0.1 only strictly higher versions
        // remain, sorted upwards: 1.0.2 (b), then 1.0.3 (c). The patch equal to the current
        // version is left out.
        Patches("1.0.0", ("1.0.3", "c"), ("1.0.1", "a"), ("1.0.2", "b"), ("1.0", "old"));
        var list = new List<PatchVersionCheck.Data>();
        Assert.True(PatchVersionCheck.Load(Version.Parse("1.0.1"), list));
        Assert.Equal(new[] { "b", "c" }, list.Select(p => p.url));

        var fromZero = new List<PatchVersionCheck.Data>();
        PatchVersionCheck.Load(Version.Parse("1.0.0"), fromZero);
        Assert.DoesNotContain(fromZero, p => p.url == "old"); // 1.0 is lower than 1.0.0
    }

    [Fact]
    public void WithoutPatchesTheListIsLeftAlone()
    {
        // This config has no patchs entry. Load still reports success and must not clear or extend
        // the caller's list.
        ServerConfigFixture.Load("x\n40\nchannel=1");
        var list = new List<PatchVersionCheck.Data> { new() { url = "keep" } };
        Assert.True(PatchVersionCheck.Load(Version.Parse("1.0"), list));
        Assert.Equal("keep", Assert.Single(list).url);
    }

    /// <summary>
    /// An empty md5 still takes its place, which is why two tabs stand next to each other before
    /// the size.
    /// </summary>
    [Fact]
    public void PatchTextJoinsTheFourFieldsByTab()
        => Assert.Equal("1.0.2\tp.wp\t\t10", new PatchVersionCheck.Data { version = Version.Parse("1.0.2"), url = "p.wp", md5 = "", size = 10 }.toString());

    [Fact]
    public void PatchMd5IgnoresLetterCase()
    {
        using var tmp = new TempFolder();
        var file = tmp.File("p.wp");
        File.WriteAllText(file, "abc");
        // The expected digest is given in capitals while the computed one comes back in lower
        // case, and the two must still match.
        var p = new PatchVersionCheck.Data { md5 = "900150983CD24FB0D6963F7D28E17F72" };
        Assert.True(p.Md5Check(file, out var md5));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", md5);
        Assert.False(new PatchVersionCheck.Data { md5 = "00" }.Md5Check(file, out _));
        // A file that cannot be found fails the check and gives a null digest. With an empty
        // expected md5 the check passes without needing the file, as the last assert shows.
        Assert.False(p.Md5Check(tmp.File("missing"), out var none));
        Assert.Null(none);
        Assert.True(new PatchVersionCheck.Data { md5 = "" }.Md5Check(tmp.File("missing"), out _));
    }

    /// <summary>
    /// The package is named after its md5 if that is a plain file name, otherwise after its
    /// version. An empty md5 falls back silently, while one with path parts falls back and logs an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("", "2.1.0", "2.1.0.apk")]
    [InlineData("abc123", "2.1.0", "abc123.apk")]
    [InlineData("../../x", "2.1.0", "2.1.0.apk")]
    public void ProgramPackagesDownloadUnderAPlainName(string md5, string version, string name)
    {
        using var log = new LogCapture();
        var d = new ProgramVersion.Data { md5 = md5, version = Version.Parse(version) };
        Assert.Equal(XTools.Utility.GetUpdateTempPath(name), d.GetLocalFile());
        Assert.Equal(md5.Contains('/'), log.Errors.Any());
    }

    [Fact]
    public void ProgramTableAnswersTheRowAtThisVersionElseTheLast()
    {
        ProgramConfig.ReplaceDefault(new ProgramConfig { version = Version.Parse("1.0.0") });
        // The columns are channel, version, url, text and md5. The byte-order mark and the // line
        // are skipped, and the "other" row belongs to a different channel. Of the "ch" rows, the
        // one with version 0 is taken as matching the program's 1.0.0, so u2 wins over the later
        // u4 and reports 1.0.0. Its missing md5 becomes an empty string.
        var table = "\uFEFF//channel\tversion\turl\ttext\tmd5\nch\t0.9\tu1\tt1\tm1\nch\t0\tu2\tt2\nother\t1.0.0\tu3\nch\t1.1\tu4\n";
        var bytes = System.Text.Encoding.UTF8.GetBytes(table);
        Assert.True(ProgramVersion.Load(bytes, "ch", out var d));
        Assert.Equal(("u2", "t2", "", new Version(1, 0, 0)), (d.url, d.text, d.md5, d.version));

        // Neither 0.9 nor 1.1 equals 1.0.0, so the channel's last row, u4, is the answer. A
        // channel with no row gives false and a null result.
        Assert.True(ProgramVersion.Load(System.Text.Encoding.UTF8.GetBytes("ch\t0.9\tu1\nch\t1.1\tu4"), "ch", out d));
        Assert.Equal("u4", d.url);
        Assert.False(ProgramVersion.Load(bytes, "none", out d));
        Assert.Null(d);
    }

    /// <summary>
    /// Dots inside a name are fine, but a name made of dots or ending in one is refused. Both kinds
    /// of slash, the colon and control characters are refused on every platform the tests run on.
    /// </summary>
    [Theory]
    [InlineData("a", true)]
    [InlineData("0123abcdef.apk", true)]
    [InlineData("1.0.2", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("c:x", false)]
    [InlineData("x\u0001", false)]
    [InlineData("end.", false)]
    [InlineData(" lead", false)]
    [InlineData("p?.wp", false)]
    public void SafeNamesArePlainFileNames(string name, bool plain)
        => Assert.Equal(plain, SafeName.IsPlain(name));

    [Fact]
    public void AnUpdateModuleMd5ThatIsNoPlainNameGivesNoLocalFile()
    {
        using var log = new LogCapture();
        // The md5 from the server becomes part of a local path, so a value that would climb out of
        // the folder gives null instead of a path. A plain value is placed under d/ in the local
        // base path.
        ServerConfigFixture.Load("x\n40\nupdate_dll_md5=../evil");
        Assert.Null(UpdateConfig.local_dll_file);
        ServerConfigFixture.Load("x\n40\nupdate_dll_md5=abcd");
        Assert.Equal(ResourcesPath.LocalBasePath + "d/abcd", UpdateConfig.local_dll_file);
    }
}
