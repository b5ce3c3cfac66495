/*
 * Runs the launcher against a local server up to a consent question, and checks that it waits for
 * a click or, with autoConsent, goes on without showing a dialog. Configure puts the files of one
 * question on the server and returns the configuration text that leads to it. The test serves that
 * text, creates the LauncherWorld and steps it until a dialog shows or LoadDllTask is set. Static
 * settings and update files are shared between tests, so they have to be put back afterwards.
 */
using System.IO.Hashing;
using System.Text;
using Engine;
using StartInit.Tests.Infrastructure;
using Tarn;
using XTools;

namespace StartInit.Tests.Launcher.Update;

/// <summary>The launcher's consent questions, asked of the player or answered with yes by <c>autoConsent</c>.</summary>
public sealed class ConsentTests : IDisposable
{
    readonly TestHttpServer _server = TestHttpServer.Start();
    readonly string _microend = Path.Combine(Path.GetTempPath(), "consent-" + Guid.NewGuid().ToString("N")).Replace('\\', '/') + "/";
    LauncherWorld _world;

    public ConsentTests()
    {
        // Files left by an earlier run could change which question is asked, so they go before the
        // test as well as after it.
        UpdateBed.RemoveUpdateFiles();
        ProgramConfig.ReplaceDefault(new ProgramConfig { version = new System.Version(1, 0, 0), packType = "android_cn" });
    }

    public void Dispose()
    {
        // The launcher goes first, while its server still exists. It is null if the test failed
        // before creating it.
        _world?.Dispose();
        _server.Dispose();
        Tarn.StartInit.autoConsent = false;
        App.SimulatedReachability = null;
        ResourcesPack.MicroendOverride = null;
        ResourcesPack.Release();
        UpdateBed.ResetConfig();
        UpdateBed.RemoveUpdateFiles();
        if (Directory.Exists(_microend)) Directory.Delete(_microend, true);
    }

    (string version, string url, string md5, long size) Serve(string path, string version)
    {
        var bytes = UpdateBed.ArchiveBytes(UpdateBed.Entries(version, "x.txt=" + new string('x', 5000)));
        _server.SetFile(path, bytes);
        // The MD5 and size are taken from the served bytes themselves, so the configuration
        // matches the download.
        return (version, _server.Url(path), Md5.MD5Encode(bytes, 0, bytes.Length), bytes.Length);
    }

    // The configuration of each question's case, with its server files in place.
    string Configure(string question)
    {
        switch (question)
        {
            case "micro-client files":
                var small = Encoding.UTF8.GetBytes("a small file");
                var config = Encoding.UTF8.GetBytes("1.0.0\n");
                _server.SetFile("m/Data/a.txt", small);
                _server.SetFile("m/resoruce_config", config);
                // Each row holds path, length and CRC-32, separated by tabs. The 6 is the length
                // of "1.0.0" plus its line feed, so it must change with that text.
                _server.SetFile("m/filelist.txt", Encoding.UTF8.GetBytes("Data/a.txt\t" + small.Length + "\t" + Crc32.HashToUInt32(small) + "\n"
                    + "resoruce_config\t6\t" + Crc32.HashToUInt32(config) + "\n"));
                _server.SetFile("m/version.txt", Encoding.UTF8.GetBytes("1"));
                ResourcesPack.MicroendOverride = _microend;
                return "skipUpdate=1\nisMicroend=1\nmicroend_url=" + _server.Url("m/") + "\nmobileTitle=ask\n" + UpdateBed.Programs("1.0.0");
            case "patch on mobile data":
                App.SimulatedReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
                // The patch leads to 1.0.1, one step above the 1.0.0 set in the constructor. Its
                // size must exceed the notify_size of 1000 that the test sets.
                return "skipUpdate=0\nmobileTitle=ask\n" + UpdateBed.Programs("1.0.0") + "\n" + UpdateBed.Patchs(Serve("p.wp", "1.0.1"));
            default:
                App.SimulatedReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
                var full = Serve("r/full.awb", "1.0.0");
                _server.SetFile("r/full.version.txt", Encoding.UTF8.GetBytes("1.0.0\t" + full.md5));
                // An older copy makes the newer one a question.
                File.WriteAllBytes(LauncherWorld.Local(ZipPack.FullName), new byte[] { 1 });
                // Version 0.9.0 is older than the served 1.0.0, which makes the local copy
                // outdated.
                File.WriteAllText(LauncherWorld.Local(ZipPack.FullName + ".version.txt"), "0.9.0\tffffffffffffffffffffffffffffffff");
                // Title and content are both "ask", so the test can recognise the dialog by either
                // one.
                return "skipUpdate=1\nisSplitRes=1\ncomplete_data_url=" + full.url + "\nmobileTitle=ask\nmobileDataContent=ask\n";
        }
    }

    public static TheoryData<string, bool> Questions()
    {
        var data = new TheoryData<string, bool>();
        foreach (var q in new[] { "micro-client files", "patch on mobile data", "complete data on mobile data" })
        {
            data.Add(q, false);
            data.Add(q, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Questions))]
    public void A_consent_question_waits_for_the_click_unless_it_is_answered_by_itself(string question, bool autoConsent)
    {
        // A patch of 5 KB asks on mobile data only from this size.
        int notify = Tarn.StartInit.UIResourcesCheck.notify_size;
        // This must be lowered before the launcher runs; it is static, so the finally block
        // restores it.
        Tarn.StartInit.UIResourcesCheck.notify_size = 1000;
        try
        {
            string config = Configure(question);
            // The configuration follows two leading lines, and must be on the server before the
            // world is created.
            _server.SetFile("ABServerInfo.txt", Encoding.UTF8.GetBytes("x\n40\n" + config));
            Tarn.StartInit.autoConsent = autoConsent;
            _world = new LauncherWorld(null, ("LoginURL.txt", Encoding.UTF8.GetBytes(_server.Url("ABServerInfo.txt"))));
            var si = _world.Create();

            // Stopping at either outcome lets the next assertion catch a question that was wrongly
            // skipped or wrongly shown, without waiting out the limit.
            _world.StepUntil(() => si.dialog.isVisable || si.LoadDllTask != null, 20);
            Assert.Equal(!autoConsent, si.dialog.isVisable);
            if (!autoConsent)
            {
                Assert.Contains("ask", new[] { si.dialog.title.Content, si.dialog.content.Content });
                // The configuration's attempt counter does not stay under the question.
                Assert.DoesNotContain("/3)", si.text.Content ?? "");
                si.dialog.OnOkBtnClick();
                // Only after the click may the launcher go on to load its code, which shows that
                // the question really held it.
                _world.StepUntil(() => si.LoadDllTask != null, 20);
            }
            Assert.False(si.dialog.isVisable);
        }
        finally
        {
            Tarn.StartInit.UIResourcesCheck.notify_size = notify;
        }
    }
}
