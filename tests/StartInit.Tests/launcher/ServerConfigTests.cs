/*
 * Fixes the format of the server configuration through small texts and the record each one gives.
 * A text has a free first line, the default language code on the second, and then key=value lines,
 * comments and JSON selectors that switch the following lines on or off or clear fields. Most
 * rules are rows of Files, which ConfigurationFiles loads through ServerConfigFixture and hands to
 * the row's own check. The remaining tests cover unreadable texts, the byte order mark and the
 * settings that act outside the record. Loading changes process-wide state, so tests that need an
 * earlier configuration load it themselves.
 */
using StartInit.Tests.Infrastructure;
using Tarn;

namespace StartInit.Tests.Launcher;

public class ServerConfigTests
{
    /// <summary>
    /// One text, the language and program version it is read for, and the check of the resulting
    /// record and log.
    /// </summary>
    public record Case(string Name, string Text, int Lang, string ProgramVersion, Action<ABServerInfo, LogCapture> Check)
    {
        /// <summary>
        /// Names the row in the test results, in place of the record's full text.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Puts the two leading lines before the body, so the rows show only what they are about. line2
    /// is the file's default language, lang the one asked for.
    /// </summary>
    static Case C(string name, string body, Action<ABServerInfo, LogCapture> check, int lang = 40, string version = "1.0.0", string line2 = "40")
        => new Case(name, "free text\n" + line2 + "\n" + body, lang, version, check);

    /// <summary>
    /// Rows load as package type android_cn, and as version 1.0.0 in language 40 unless they say
    /// otherwise. Values such as channel "0", agent 13 and skipUpdate true in the checks are
    /// defaults, so they prove that a line was not applied.
    /// </summary>
    public static TheoryData<Case> Files => new()
    {
        C("unknown language takes the default code's groups", "errorBtn=[40:中文][10:English]",
            (i, _) => Assert.Equal("中文", i.errorBtn), lang: 42),
        C("asked language wins, default group is the fallback, no group gives null",
            "errorBtn=[40:中文][10:English]\nerrorTitle=[40:中文]\nprogramTitle=[6:繁體]",
            (i, _) =>
            {
                // Asked for 10: errorBtn has that group, errorTitle falls back to the file's
                // default 40, and programTitle has only 6, which is neither, so it is null.
                Assert.Equal("English", i.errorBtn);
                Assert.Equal("中文", i.errorTitle);
                Assert.Null(i.programTitle);
            }, lang: 10),
        C("plain text stays, only the first colon splits, brackets nest",
            "errorBtn=重试\nerrorTitle=[40:a:b]\nprogramTitle=[40:x[y]z][10:n]",
            (i, _) =>
            {
                Assert.Equal("重试", i.errorBtn);
                Assert.Equal("a:b", i.errorTitle);
                // Brackets are counted in pairs, so the group ends after z and not at the first
                // closing bracket.
                Assert.Equal("x[y]z", i.programTitle);
            }),
        C("group without colon keeps the raw text", "errorBtn=[abc]",
            (i, log) =>
            {
                Assert.Equal("[abc]", i.errorBtn);
                Assert.Contains("text:[abc] 多语言格式配置出错!", log.Errors);
            }),
        C("escapes become line breaks", "errorContent=a\\nb\\rc",
            (i, _) => Assert.Equal("a\nb\rc", i.errorContent)),
        C("bool is false only for a leading zero; an empty bool fails its line",
            "skipUpdate=0\nisReview=false\nisMicroend=0abc\nisSplitRes=1\nshowGMPanel=",
            (i, log) =>
            {
                Assert.False(i.skipUpdate);
                // Only the first character counts: "false" does not begin with 0 and is therefore
                // true, while "0abc" is false.
                Assert.True(i.isReview);
                Assert.False(i.isMicroend);
                Assert.True(i.isSplitRes);
                Assert.False(i.showGMPanel);
                Assert.Contains("line:showGMPanel=", log.Errors);
            }),
        C("keys are not trimmed: a blank makes an unknown key", "skipUpdate = 0",
            (i, _) =>
            {
                // The key read is "skipUpdate " with its blank, so the field keeps its default and
                // the text lands in customValues, blank included.
                Assert.True(i.skipUpdate);
                Assert.Equal(" 0", i.customValues["skipUpdate "]);
            }),
        C("unknown keys go to customValues with a warning; a later value replaces",
            "myKey=abc\nmyKey=abd\nurl=http://x/?a=b",
            (i, log) =>
            {
                Assert.Equal("abd", i.customValues["myKey"]);
                // Only the first equals sign splits, so one inside the address survives.
                Assert.Equal("http://x/?a=b", i.customValues["url"]);
                Assert.Contains("customValues key:myKey value:abc!", log.Warnings);
            }),
        C("comment lines with ### and // are skipped", "###skipUpdate=0\n//skipUpdate=0\n\nagent=7",
            (i, _) =>
            {
                Assert.True(i.skipUpdate);
                Assert.Equal(7, i.agent);
                Assert.Empty(i.customValues);
            }),
        C("a bad line is logged and the others still load", "agent=abc\nchannel=5\nnoequals",
            (i, log) =>
            {
                // The unreadable number leaves the default, and loading goes on with the next
                // line.
                Assert.Equal(13, i.agent);
                Assert.Equal("5", i.channel);
                Assert.Contains("line:agent=abc", log.Errors);
                Assert.Contains("noequals not contain '='!", log.Errors);
            }),
        C("a selector of another package type switches lines off until an empty selector",
            "{\"packType\":\"xx\"}\nchannel=off\n{}\nagent=9",
            (i, _) =>
            {
                // The selector for "xx" switches channel off; {} ends it, so agent applies again.
                Assert.Equal("0", i.channel);
                Assert.Equal(9, i.agent);
            }),
        C("a selector that is no JSON fails its line and keeps the selection",
            "{\"packType\":\"xx\"}\n{bad}\nchannel=off\n{ }\nagent=9",
            (i, log) =>
            {
                // The failed selector does not end the one for "xx", so channel stays off until
                // the empty selector, which may contain a blank.
                Assert.Equal("0", i.channel);
                Assert.Equal(9, i.agent);
                Assert.Contains("line:{bad}", log.Errors);
            }),
        C("a selector of this package type applies", "{\"packType\":\"android_cn\"}\nchannel=on",
            (i, _) => Assert.Equal("on", i.channel)),
        C("a matching version selector clears before the new list",
            "patchs=[{\"version\":\"1.0.1\",\"url\":\"old.wp\",\"md5\":\"\",\"size\":1}]\n" +
            "{\"version\":\"1.0.0\",\"clears\":[\"patchs\",\"channel\"]}\n" +
            "patchs=[{\"version\":\"1.0.2\",\"url\":\"new.wp\",\"md5\":\"\",\"size\":2}]",
            (i, _) =>
            {
                // Clearing happens where the selector stands: the list before it is lost, the one
                // after it stays.
                Assert.Equal(new[] { "new.wp" }, i.patchs.Select(p => p.url));
                // A cleared field becomes null and does not go back to its default "0".
                Assert.Null(i.channel);
            }),
        C("a version selector of another version neither clears nor applies",
            "patchs=[{\"version\":\"1.0.1\",\"url\":\"old.wp\",\"md5\":\"\",\"size\":1}]\n" +
            "{\"version\":\"1.0.0\",\"clears\":[\"patchs\"]}\n" +
            "patchs=[{\"version\":\"1.0.2\",\"url\":\"new.wp\",\"md5\":\"\",\"size\":2}]",
            (i, _) => Assert.Equal(new[] { "old.wp" }, i.patchs.Select(p => p.url)),
            version: "1.0.1"),
        C("1.0 is not 1.0.0 for a selector", "{\"version\":\"1.0\"}\nchannel=on",
            (i, _) => Assert.Equal("0", i.channel)),
        C("clears as one text; an unknown name is logged; a cleared map is made again",
            "{\"clears\":\"customValues\"}\n{\"clears\":\"zzz\"}\nnewKey=v",
            (i, log) =>
            {
                // A selector with only clears fits this program too, and the unknown name does not
                // stop the lines after it.
                Assert.Equal("v", i.customValues["newKey"]);
                Assert.Single(i.customValues);
                Assert.Contains("fieldName:zzz not find!", log.Errors);
            }),
        C("lists append and maps replace by key",
            "patchs=[{\"version\":\"1.0.1\",\"url\":\"a.wp\",\"md5\":\"\",\"size\":10}]\n" +
            "patchs=[{\"version\":\"1.0.2\",\"url\":\"b.wp\",\"md5\":\"AB\",\"size\":3000000000}]\n" +
            "programs={\"0\":{\"version\":\"1.0.1\",\"url\":\"p1\",\"text\":\"t\",\"md5\":\"\"}}\n" +
            "programs={\"0\":{\"version\":\"1.0.2\",\"url\":\"p2\",\"text\":\"t\",\"md5\":\"\"},\"7\":{\"version\":\"2.0\",\"url\":\"q\",\"text\":\"\",\"md5\":\"\"}}\n" +
            "customValues={\"k\":\"v\"}",
            (i, _) =>
            {
                Assert.Equal(new[] { "a.wp", "b.wp" }, i.patchs.Select(p => p.url));
                // 3000000000 is above the int limit of 2147483647, so sizes must be read as long.
                Assert.Equal(3000000000L, i.patchs[1].size);
                Assert.Equal(Version.Parse("1.0.2"), i.patchs[1].version);
                // The second map replaces entry "0" and adds "7", where the lists above keep both
                // entries.
                Assert.Equal("p2", i.programs["0"].url);
                Assert.Equal(Version.Parse("2.0"), i.programs["7"].version);
                Assert.Equal("v", i.customValues["k"]);
            }),
        C("bad JSON fails only its line", "patchs=[{\"version\":",
            (i, log) =>
            {
                Assert.Null(i.patchs);
                Assert.Contains("line:patchs=[{\"version\":", log.Errors);
            }),
        C("a prefix completes relative addresses only",
            "update_url_prefix=http://base/\nupdate_dll_url=d.bytes\n" +
            "patchs=[{\"version\":\"1.0.1\",\"url\":\"p1.wp\",\"md5\":\"\",\"size\":1},{\"version\":\"1.0.2\",\"url\":\"https://cdn/p2.wp\",\"md5\":\"\",\"size\":1}]\n" +
            "programs={\"0\":{\"version\":\"1.0.1\",\"url\":\"app.apk\",\"text\":\"\",\"md5\":\"\"}}",
            (i, _) =>
            {
                Assert.Equal("http://base/d.bytes", i.update_dll_url);
                // p1.wp is relative and gets the prefix; the address that already begins with
                // https stays as it is.
                Assert.Equal(new[] { "http://base/p1.wp", "https://cdn/p2.wp" }, i.patchs.Select(p => p.url));
                Assert.Equal("http://base/app.apk", i.programs["0"].url);
            }),
        C("a program entry of version 0.0.0.0 stands for this program",
            "programs={\"0\":{\"version\":\"0.0.0.0\",\"url\":\"u\",\"text\":\"\",\"md5\":\"\"}}",
            (i, _) => Assert.Equal(Version.Parse("3.4.5"), i.programs["0"].version), version: "3.4.5"),
        C("a brace in a text is kept as text", "mobileDataDowningContent=下载({0}/{1}) {bad",
            (i, _) =>
            {
                // The brace is not at the start of the line, so the line is no selector.
                Assert.Equal("下载({0}/{1}) {bad", i.mobileDataDowningContent);
                // string.Format would throw on the unclosed brace; SafeFormat fills the two places
                // and leaves the rest.
                Assert.Equal("下载(1/2) {bad", SafeFormat.Format(i.mobileDataDowningContent, 1, 2));
            }),
        C("absent keys keep their defaults", "",
            (i, _) =>
            {
                Assert.True(i.skipUpdate);
                Assert.Equal(13, i.agent);
                Assert.Equal("更新", i.mobileTitle);
                Assert.EndsWith(":8765/", i.counter_url);
                Assert.EndsWith(":57689/account/enter-game", i.enterURL);
                Assert.Null(i.programs);
            }),
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void ConfigurationFiles(Case c)
    {
        var (ok, info, log) = ServerConfigFixture.Load(c.Text, c.Lang, c.ProgramVersion);
        // Even rows with bad lines expect true: a line's failure is logged and does not fail the
        // load.
        Assert.True(ok);
        c.Check(info, log);
    }

    [Fact]
    public void AByteOrderMarkReadsTheSameAsNone()
    {
        const string text = "x\n40\nchannel=7\nerrorBtn=[40:a][10:b]";
        var plain = ServerConfigFixture.Load(text).info;
        var marked = ServerConfigFixture.Load(text, bom: true).info;
        Assert.Equal(plain.channel, marked.channel);
        Assert.Equal("a", marked.errorBtn);
        // The three mark bytes are dropped, and a text of nothing but the mark is empty.
        Assert.Equal("ab", ABServerInfo.ReadText(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'a', (byte)'b' }));
        Assert.Equal("", ABServerInfo.ReadText(new byte[] { 0xEF, 0xBB, 0xBF }));
    }

    /// <summary>
    /// The first text has no second line and the second has no number there. Without a language
    /// code the whole load is refused, unlike a bad line further down.
    /// </summary>
    [Theory]
    [InlineData("only one line")]
    [InlineData("x\nforty\nchannel=1")]
    public void ATextThatCannotBeReadKeepsTheCurrentConfiguration(string text)
    {
        var before = ServerConfigFixture.Load("x\n40\nchannel=kept").info;
        var (ok, after, log) = ServerConfigFixture.Load(text);
        Assert.False(ok);
        // The same object, not an equal one: a failed load must not replace the record others may
        // hold.
        Assert.Same(before, after);
        Assert.Contains(log.Errors, e => e.StartsWith("text:", StringComparison.Ordinal));
    }

    [Fact]
    public void EngineRequestsAreSwitchedOnByTheConfiguration()
    {
        try
        {
            ServerConfigFixture.Load("x\n40\nisUseEngineHttp=1");
            Assert.Equal(HttpFactory.DownEngine, HttpFactory.downfile);
            Assert.Equal(HttpFactory.DownEngine, HttpFactory.downbytes);
        }
        finally
        {
            // The switch is static, so it is set back or later tests would download through the
            // engine.
            HttpFactory.downfile = HttpFactory.DownHttpClient;
            HttpFactory.downbytes = HttpFactory.DownHttpClient;
        }
    }

    /// <summary>
    /// An empty end version means no end. Otherwise the mode holds while the program is older:
    /// 1.0.0 is below 1.0.1, but has reached 1.0.0. Version also orders 1.0 below 1.0.0, so that
    /// row has ended too.
    /// </summary>
    [Theory]
    [InlineData(false, "", "1.0.0", false)]
    [InlineData(true, "", "1.0.0", true)]
    [InlineData(true, "1.0.1", "1.0.0", true)]
    [InlineData(true, "1.0.0", "1.0.0", false)]
    [InlineData(true, "1.0", "1.0.0", false)]
    public void MicroClientModeEndsAtItsVersion(bool isMicroend, string microendVersion, string program, bool expected)
    {
        var (_, info, _) = ServerConfigFixture.Load($"x\n40\nisMicroend={(isMicroend ? 1 : 0)}\nmicroend_version={microendVersion}", programVersion: program);
        // The fixture has already detached its own capture, and the warning comes from reading the
        // property, so a new one is needed.
        using var log = new LogCapture();
        Assert.Equal(expected, info.currentCanUseMicroend);
        // A warning is due only where the mode was asked for and has ended.
        Assert.Equal(isMicroend && !expected, log.Warnings.Any());
    }
}
