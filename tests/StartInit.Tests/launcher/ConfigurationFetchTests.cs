using System.Text;
using StartInit.Tests.Infrastructure;
using Tarn;

namespace StartInit.Tests.Launcher;

/// <summary>The configuration download as the player sees it: its status line, its time-out, answers that are no configuration.</summary>
public sealed class ConfigurationFetchTests
{
    static (string, byte[]) LoginUrl(TestHttpServer server)
        => ("LoginURL.txt", Encoding.UTF8.GetBytes(server.Url("cfg/ABServerInfo.txt") + "\n"));

    public static TheoryData<byte[]> NotConfigurations()
    {
        var random = new byte[2000];
        new Random(19).NextBytes(random);
        return new TheoryData<byte[]>
        {
            random,
            Encoding.UTF8.GetBytes("<!DOCTYPE html>\n<html><body>502 Bad Gateway</body></html>\n"),
            Encoding.UTF8.GetBytes("only one line"),
            Array.Empty<byte>(),
        };
    }

    [Theory]
    [MemberData(nameof(NotConfigurations))]
    public void An_answer_that_is_no_configuration_is_a_failed_attempt_and_is_never_saved(byte[] answer)
    {
        using var server = TestHttpServer.Start();
        server.SetFile("cfg/ABServerInfo.txt", answer);
        using var w = new LauncherWorld(null, LoginUrl(server));
        var si = w.Create();

        w.StepUntil(() => si.dialog.isVisable);

        Assert.Equal(3, server.RequestsFor("cfg/ABServerInfo.txt"));
        Assert.False(File.Exists(ABServerInfo.save_file));
        Assert.Equal(ABServerInfo.current.errorContent, si.dialog.content.Content);
        Assert.False(ResourcesPack.IsVaild);

        server.SetFile("cfg/ABServerInfo.txt", Encoding.UTF8.GetBytes("server\n40\nchannel=good\n"));
        si.dialog.ok.OnClick.Invoke();
        w.StepUntil(() => ResourcesPack.IsVaild);
        Assert.Equal("server\n40\nchannel=good\n", File.ReadAllText(ABServerInfo.save_file));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_configuration_past_the_small_file_limit_is_refused_at_its_first_bytes_and_says_so(bool announced)
    {
        using var server = TestHttpServer.Start();
        server.SetFile("cfg/ABServerInfo.txt", new byte[Tarn.StartInit.SmallFileLimit + 4096]);
        // The server then holds the connection: only a refusal ends the attempt before the time-out.
        server.AddFault(new HttpFault
        {
            Path = "cfg/ABServerInfo.txt", Times = 0, Chunked = !announced,
            StallAfterBytes = announced ? 0 : Tarn.StartInit.SmallFileLimit + 1000,
        });
        using var w = new LauncherWorld(null, LoginUrl(server));
        var si = w.Create();
        try
        {
            // The frame clock runs on while the real bytes arrive, so it says nothing of how soon an attempt
            // ended; the stalled server does: only a refusal ends an attempt before its time-out, and the status
            // line below names the limit, not a time-out.
            w.StepUntil(() => si.dialog.isVisable, 20);
        }
        finally
        {
            server.ReleaseStalls();
        }
        Assert.Equal(3, server.RequestsFor("cfg/ABServerInfo.txt"));
        Assert.Equal(ABServerInfo.current.errorContent, si.dialog.content.Content);
        Assert.Contains("more than " + Tarn.StartInit.SmallFileLimit + " bytes", si.text.Content);
        Assert.DoesNotContain("Timed Out", si.text.Content);
        Assert.False(File.Exists(ABServerInfo.save_file));
    }

    [Fact]
    public void A_server_that_never_answers_shows_each_attempt_and_gives_up_after_the_small_file_time_out()
    {
        using var server = TestHttpServer.Start();
        server.SetFile("cfg/ABServerInfo.txt", Encoding.UTF8.GetBytes("server\n40\n"));
        server.AddFault(new HttpFault { Path = "cfg/ABServerInfo.txt", StallBeforeHeaders = true, Times = 0 });
        using var w = new LauncherWorld(null, LoginUrl(server));
        var si = w.Create();
        string connecting = ABServerInfo.current.updataContent;
        try
        {
            w.Step();
            Assert.Equal(connecting + " (1/3)", si.text.Content);
            Assert.True(server.WaitForStalls(1));

            // The frames run on the fake clock: one attempt ends after the small-file time-out, not the minute
            // that patches get.
            var seen = new List<string> { si.text.Content };
            float start = Engine.Time.RealtimeSinceStartup;
            while (!si.dialog.isVisable && Engine.Time.RealtimeSinceStartup - start < 70f)
            {
                w.Step();
                if (seen[^1] != si.text.Content) seen.Add(si.text.Content);
            }

            Assert.True(si.dialog.isVisable, "the error dialog came after three attempts");
            float waited = Engine.Time.RealtimeSinceStartup - start;
            // Well inside one attempt of the downloader's own minute.
            Assert.InRange(waited, 3 * Tarn.StartInit.SmallFileTimeout - 1, 50f);
            // The status line under the dialog names the cause.
            Assert.Equal(new[] { connecting + " (1/3)", connecting + " (2/3)", connecting + " (3/3)", "Processing the request Timed Out!" }, seen);
        }
        finally
        {
            server.ReleaseStalls();
        }
    }

    [Theory]
    [InlineData("检查到有新的版本内容，本次更新包大小约#B20.33m,#n点击更新", "检查到有新的版本内容，本次更新包大小约20.33m,点击更新")]
    [InlineData("a#Rb#nc", "abc")]
    [InlineData("100## sure", "100# sure")]
    [InlineData("#c[red]red#g and #cFF0000FFhex#n", "red and hex")]
    [InlineData("#[blue]x#s24big#s#x12y", "xbigsy")]
    [InlineData("line#rnext#d2bold#w1", "line\nnextbold")]
    [InlineData("#hclick here{shop}#h now", "click here now")]
    [InlineData("#smile and a # at the end#", "smile and a  at the end")]
    [InlineData("no codes", "no codes")]
    public void Launcher_texts_are_shown_without_markup_codes(string markup, string plain)
        => Assert.Equal(plain, MarkupText.Strip(markup));
}
