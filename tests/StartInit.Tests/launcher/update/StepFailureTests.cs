/*
 * Makes one download of the launcher's start throw and checks that the start stops in an error
 * dialog naming the cause, then goes on after the button. The constructor swaps the two static
 * HttpFactory delegates for ones that throw when an address ends in _failing; the test prepares
 * the server, sets that name and steps the LauncherWorld until the dialog shows. The delegates,
 * the configuration and the local files are shared by the process, so Dispose has to put them
 * back. A second test serves bad patches without any exception.
 */
using System.Text;
using StartInit.Tests.Infrastructure;
using Tarn;
using XTools;

namespace StartInit.Tests.Launcher.Update;

/// <summary>
/// An exception inside a step of the start-up or the update flow ends in that step's error dialog, with the
/// cause under it, and the dialog's button starts that step again; nothing is left waiting for ever.
/// </summary>
public sealed class StepFailureTests : IDisposable
{
    const string Fault = "a fault inside the step";

    readonly TestHttpServer _server = TestHttpServer.Start();
    LauncherWorld _world;
    /// <summary>
    /// Null means that nothing fails. It is volatile so that a delegate running on another thread
    /// sees the change made by the test.
    /// </summary>
    volatile string _failing;

    public StepFailureTests()
    {
        UpdateBed.RemoveUpdateFiles();
        ProgramConfig.ReplaceDefault(new ProgramConfig { version = new System.Version(1, 0, 0), packType = "android_cn" });
        // Every download whose address ends in the failing name throws where it is made.
        HttpFactory.downbytes = (url, timeout, crc) =>
            Fails(url) ? throw new InvalidOperationException(Fault) : HttpFactory.DownHttpClient(url, timeout, crc);
        HttpFactory.downfile = (url, file, timeout, crc) =>
            Fails(url) ? throw new InvalidOperationException(Fault) : HttpFactory.DownHttpClient(url, file, timeout, crc);
    }

    public void Dispose()
    {
        // The launcher is closed before the server it downloads from.
        _world?.Dispose();
        _server.Dispose();
        HttpFactory.downbytes = HttpFactory.DownHttpClient;
        HttpFactory.downfile = HttpFactory.DownHttpClient;
        UpdateBed.ResetConfig();
        UpdateBed.RemoveUpdateFiles();
    }

    /// <summary>
    /// Comparing the end of the address lets full.version.txt fail while full.awb beside it still
    /// loads.
    /// </summary>
    bool Fails(string url) => _failing != null && url.EndsWith(_failing, StringComparison.Ordinal);

    (string version, string url, string md5, long size) Serve(string path, string version)
    {
        var bytes = UpdateBed.ArchiveBytes(UpdateBed.Entries(version, "x.txt=new"));
        _server.SetFile(path, bytes);
        return (version, _server.Url(path), Md5.MD5Encode(bytes, 0, bytes.Length), bytes.Length);
    }

    public static TheoryData<string, string> Steps => new()
    {
        // the step, the name of the download that throws
        { "configuration", "ABServerInfo.txt" },
        { "complete data", "full.version.txt" },
        { "update module", "update.dll" },
        { "patch", "r2.wp" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void An_exception_in_a_step_shows_its_error_dialog_with_the_cause_and_the_button_goes_on(string step, string failing)
    {
        // Both error texts are the same, so the check on the dialog holds whichever of them a step
        // uses.
        string config = "x\n40\nerrorContent=step failed\ndownErrorContent=step failed\n";
        switch (step)
        {
            case "complete data":
                var full = Serve("r/full.awb", "1.0.0");
                _server.SetFile("r/full.version.txt", Encoding.UTF8.GetBytes("1.0.0\t" + full.md5));
                config += "skipUpdate=1\nisSplitRes=1\ncomplete_data_url=" + full.url + "\n";
                break;
            case "update module":
                var module = Encoding.UTF8.GetBytes("update module bytes");
                _server.SetFile("update.dll", module);
                // The program version equals the running 1.0.0, so no new package is offered and
                // the start reaches the module.
                config += "skipUpdate=0\nupdate_dll_url=" + _server.Url("update.dll") + "\nupdate_dll_md5="
                    + Md5.MD5Encode(module, 0, module.Length) + "\n" + UpdateBed.Programs("1.0.0") + "\n";
                break;
            case "patch":
                // 1.0.1 is above the base data's 1.0.0, so the patch is due.
                config += "skipUpdate=0\n" + UpdateBed.Programs("1.0.0") + "\n" + UpdateBed.Patchs(Serve("patchs/r2.wp", "1.0.1")) + "\n";
                break;
        }
        _server.SetFile("ABServerInfo.txt", Encoding.UTF8.GetBytes(config));
        _failing = failing;
        _world = new LauncherWorld(null, ("LoginURL.txt", Encoding.UTF8.GetBytes(_server.Url("ABServerInfo.txt"))));
        var si = _world.Create();

        _world.StepUntil(() => si.dialog.isVisable, 20);
        // The configuration's texts when it came, its defaults when it is what failed.
        Assert.Equal(step == "configuration" ? ABServerInfo.current.errorContent : "step failed", si.dialog.content.Content);
        Assert.Contains(Fault, si.text.Content);
        Assert.Null(si.LoadDllTask);

        // Cleared before the press, as the button runs the same download again and it would throw
        // once more.
        _failing = null;
        si.dialog.ok.OnClick.Invoke();
        _world.StepUntil(() => si.LoadDllTask != null, 20);
        Assert.False(si.dialog.isVisable);
    }

    /// <summary>
    /// The Chinese texts say that the MD5 check failed and that the file is no valid resource pack.
    /// </summary>
    public static TheoryData<string, string> Causes => new()
    {
        // what is wrong with the patch, what the status line under the dialog names
        { "its MD5", "md5效验失败" },
        { "its bytes", "不是有效的资源包" },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void A_patch_that_fails_for_no_network_reason_names_the_cause_under_the_network_dialog(string wrong, string cause)
    {
        var patch = Serve("patchs/r2.wp", "1.0.1");
        // The tuple is changed after Serve, so the server still has the good archive and just the
        // announced MD5 is wrong.
        if (wrong == "its MD5") patch.md5 = "0123456789abcdef0123456789abcdef";
        else
        {
            // Bytes that are no archive, announced with their own MD5 and size.
            var junk = Encoding.UTF8.GetBytes("not the archive that was announced");
            _server.SetFile("patchs/r2.wp", junk);
            patch = (patch.version, patch.url, Md5.MD5Encode(junk, 0, junk.Length), junk.Length);
        }
        // Both texts read "network?" because the cause has to come from the status line, not from
        // the dialog.
        _server.SetFile("ABServerInfo.txt", Encoding.UTF8.GetBytes("x\n40\ndownErrorContent=network?\nerrorContent=network?\nskipUpdate=0\n"
            + UpdateBed.Programs("1.0.0") + "\n" + UpdateBed.Patchs(patch) + "\n"));
        _world = new LauncherWorld(null, ("LoginURL.txt", Encoding.UTF8.GetBytes(_server.Url("ABServerInfo.txt"))));
        var si = _world.Create();

        _world.StepUntil(() => si.dialog.isVisable, 20);

        Assert.Equal("network?", si.dialog.content.Content);
        Assert.Contains(cause, si.text.Content);
    }
}
