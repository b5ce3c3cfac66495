/*
 * Drives the launcher's first steps in a LauncherWorld whose package is put together for each
 * test, with a local HTTP server where a download is wanted. The files and static settings must be
 * in place before Create, and the start then advances only as the test steps frames. Its outcome
 * is read from the open resource pack, the error dialog, the log and the saved configuration file.
 * Some of that state is static or on disk, so tests that change it directly put it back in a
 * finally block.
 */
using System.Text;
using Kp;
using StartInit.Tests.Infrastructure;
using Tarn;

namespace StartInit.Tests.Launcher;

/// <summary>The start routine's first steps: "LoginURL.txt", the configuration download, settings and language.</summary>
public sealed class ConfigurationStartTests
{
    static (string, byte[]) Pkg(string name, string text) => (name, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The first row loses its UTF-8 byte order mark (EF BB BF), the spaces and the closing tab. In
    /// the second, the comment and a blank line are passed over and " h" with its tab becomes "h".
    /// Nothing usable gives null. EF BB alone is no complete mark, so it decodes to one replacement
    /// character and counts as text.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x20, 0x20, (byte)'x', (byte)'/', (byte)'y', (byte)'.', (byte)'t', (byte)'x', (byte)'t', 0x09 }, "x/y.txt")]
    [InlineData(new byte[] { (byte)'/', (byte)'/', (byte)'a', 0x0D, 0x0A, 0x0D, (byte)' ', (byte)'h', (byte)'\t', 0x0A }, "h")]
    [InlineData(new byte[] { (byte)'/', (byte)'/', (byte)'a', 0x0A, 0x0A, (byte)' ', 0x0A }, null)]
    [InlineData(new byte[] { 0xEF, 0xBB }, "\uFFFD")]
    public void LoginURL_text_names_the_first_line_that_is_not_empty_or_a_comment(byte[] bytes, string expected)
        => Assert.Equal(expected, Tarn.StartInit.ReadText(bytes));

    /// <summary>
    /// The local file wins over the package file, and the default address is used when neither
    /// exists. A local file with only comments still wins: the first row reports a null address and
    /// never reaches the package's "NO". In the third row the local "NO" keeps the package address
    /// from being contacted.
    /// </summary>
    public static TheoryData<string, string, string, string[], string[]> LoginFiles => new()
    {
        // local file, package file, default address, errors expected, errors not expected
        { "// only comments\n\n//x\n", "NO", "", new[] { "LoginURL is null!", "string.IsNullOrEmpty LoginURL is null!" }, new[] { "loginURL == NO" } },
        { null, "NO", "", new[] { "loginURL == NO" }, new[] { "LoginURL is null!" } },
        { "NO", "http://127.0.0.1:9/never", "", new[] { "loginURL == NO" }, new[] { "LoginURL is null!" } },
        { null, null, "", new[] { "Find LoginURL.txt error!", "string.IsNullOrEmpty LoginURL is null!" }, new[] { "loginURL == NO" } },
        { null, null, "NO", new[] { "Find LoginURL.txt error!", "loginURL == NO" }, new string[0] },
    };

    [Theory]
    [MemberData(nameof(LoginFiles))]
    public void LoginURL_files_without_a_download_go_on_in_the_first_frame(string local, string package, string fallback,
        string[] errors, string[] absent)
    {
        // Null leaves the file out of the package altogether, which is a different case from a
        // file without a usable line.
        var files = package == null ? new (string, byte[])[0] : new[] { Pkg("LoginURL.txt", package) };
        using var w = new LauncherWorld(null, files);
        if (local != null) File.WriteAllText(LauncherWorld.Local("LoginURL.txt"), local);
        // The default address is static and would reach later tests, so it is kept here and
        // restored in the finally block.
        string before = Tarn.StartInit.DefaultLoginURL;
        Tarn.StartInit.DefaultLoginURL = fallback;
        try
        {
            var si = w.Create();
            w.Step();
            // The configuration needed no frame: the update flow ran and the pack is open.
            Assert.True(ResourcesPack.IsVaild);
            foreach (var e in errors) Assert.Contains(e, w.Log.Errors);
            foreach (var e in absent) Assert.DoesNotContain(e, w.Log.Errors);
            Assert.False(File.Exists(ABServerInfo.save_file));
        }
        finally
        {
            Tarn.StartInit.DefaultLoginURL = before;
        }
    }

    [Fact]
    public void Three_failed_downloads_show_the_dialog_and_its_button_starts_three_more()
    {
        // The server has no file at this address yet, so the first six requests fail.
        using var server = TestHttpServer.Start();
        using var w = new LauncherWorld(null, Pkg("LoginURL.txt", "// configuration\n" + server.Url("cfg/ABServerInfo.txt") + "\n"));
        var si = w.Create();

        w.StepUntil(() => si.dialog.isVisable);
        Assert.Equal(3, server.RequestsFor("cfg/ABServerInfo.txt"));
        Assert.Equal(ABServerInfo.current.errorContent, si.dialog.content.Content);
        Assert.Equal(ABServerInfo.current.errorBtn, si.dialog.okText.Content);
        Assert.False(ResourcesPack.IsVaild);

        // The button hides the dialog at once; it comes back only after another full round of
        // three attempts.
        si.dialog.ok.OnClick.Invoke();
        Assert.False(si.dialog.isVisable);
        w.StepUntil(() => si.dialog.isVisable);
        Assert.Equal(6, server.RequestsFor("cfg/ABServerInfo.txt"));

        server.SetFile("cfg/ABServerInfo.txt", Encoding.UTF8.GetBytes("server\n40\nchannel=from-server\n"));
        si.dialog.ok.OnClick.Invoke();
        w.StepUntil(() => ResourcesPack.IsVaild);
        // Three, three and one: the first attempt that succeeds ends its round.
        Assert.Equal(7, server.RequestsFor("cfg/ABServerInfo.txt"));
        Assert.Equal("server\n40\nchannel=from-server\n", File.ReadAllText(ABServerInfo.save_file));
        Assert.Equal("from-server", ABServerInfo.current.channel);
        Assert.False(File.Exists(ABServerInfo.save_file + ".tmp"));
    }

    [Fact]
    public void The_configuration_is_saved_through_a_temporary_file_that_replaces_the_copy()
    {
        using var server = TestHttpServer.Start();
        server.SetFile("cfg/ABServerInfo.txt", Encoding.UTF8.GetBytes("server\n40\nchannel=from-server\n"));
        using var w = new LauncherWorld(null, Pkg("LoginURL.txt", server.Url("cfg/ABServerInfo.txt") + "\n"));
        // WriteAllText does not create folders, so the parent must exist before the old copy is
        // written.
        Directory.CreateDirectory(Path.GetDirectoryName(ABServerInfo.save_file));
        File.WriteAllText(ABServerInfo.save_file, "old\n40\nchannel=old\n");
        // The temporary file cannot be made: the saved copy must stay whole.
        Directory.CreateDirectory(ABServerInfo.save_file + ".tmp");
        try
        {
            w.Create();
            w.StepUntil(() => ResourcesPack.IsVaild);
            // Failing to save is logged but does not stop the start: the pack has opened, and the
            // old copy is still on disk.
            Assert.Equal("old\n40\nchannel=old\n", File.ReadAllText(ABServerInfo.save_file));
            Assert.Contains(w.Log.Errors, e => e.StartsWith("save ") && e.EndsWith(" error!"));
        }
        finally
        {
            // A folder left at this path would block the next save, so it goes even when an
            // assertion fails.
            Directory.Delete(ABServerInfo.save_file + ".tmp");
        }
    }

    /// <summary>
    /// Only a first start with a replacement that is neither 0 nor GetLang's 40 changes the
    /// language: 30 is taken in the first row, and settings stored earlier keep 10 in the second.
    /// The last two rows store nothing new, so isFirstStart stays true there.
    /// </summary>
    [Theory]
    // Defaults hold language 10; GetLang answers 40.
    [InlineData(30, false, 30)]
    [InlineData(30, true, 10)]
    [InlineData(0, false, 10)]
    [InlineData(40, false, 10)]
    public void First_start_takes_the_configurations_replacement_language(int replace, bool stored, int expected)
    {
        // "NO" turns the download off, so the configuration comes from the package's own
        // ABServerInfo.txt.
        using var w = new LauncherWorld(null, Pkg("LoginURL.txt", "NO"),
            Pkg("ABServerInfo.txt", $"package\n40\nreplaceSystemLanguage={replace}\nchannel=pkg\n"));
        // Loading and saving once leaves a settings file behind, so the start below is no longer
        // the first.
        if (stored)
        {
            GameSetting.Load();
            GameSetting.Save();
        }
        w.Create();
        w.Step();
        Assert.Equal(expected, GameSetting.current.lang);
        Assert.Equal("pkg", ABServerInfo.current.channel);
        string xml = File.ReadAllText(LauncherWorld.Local(GameSetting.xmlName));
        Assert.Contains($"{expected}", xml);
        // Storing the language ends the first start.
        Assert.Equal(!(replace == 30 && !stored) && !stored, GameSetting.isFirstStart);
    }
}
