/*
 * Swaps the static delegates of DesktopBrowser for test doubles and checks which addresses reach
 * the desktop opener and which failures are reported. The constructor installs a Starter that only
 * records its start info, and Dispose puts the earlier one back; xUnit builds a new instance per
 * test case, so each case begins with an empty record. Starter, Post and Failed are shared by the
 * whole process, so a test that sets Post or Failed itself must undo that in a finally block.
 */
using System.Diagnostics;

namespace Player.Tests;

/// <summary>Addresses opened in the desktop's browser, through the seam that starts it (no browser is started here).</summary>
public class DesktopBrowserTests : IDisposable
{
    private readonly List<ProcessStartInfo> _started = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the Starter from before
    /// the swap.
    /// </summary>
    private readonly Func<ProcessStartInfo, Process?> _before = DesktopBrowser.Starter;

    public DesktopBrowserTests() => DesktopBrowser.Starter = psi =>
    {
        _started.Add(psi);
        // A null process counts as opened, not as a failure; AnOpenedAddressTellsNoFailure depends
        // on that.
        return null;
    };

    public void Dispose() => DesktopBrowser.Starter = _before;

    [Fact]
    public void AnHttpAddressIsHandedToTheDesktopOpener()
    {
        DesktopBrowser.Open("http://127.0.0.1:8642/program/package.zip");

        var psi = Assert.Single(_started);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", psi.FileName);
            Assert.Equal(["http://127.0.0.1:8642/program/package.zip"], psi.ArgumentList);
            Assert.False(psi.UseShellExecute);
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("")]
    public void AnythingElseIsNotOpened(string url)
    {
        DesktopBrowser.Open(url);

        Assert.Empty(_started);
    }

    [Theory]
    [InlineData("no-opener", "could not be started")]
    [InlineData("opener-fails", "ended with exit code 3")]
    [InlineData("not-http", "not an http or https address")]
    public void AnAddressThatCannotBeOpenedIsToldWithTheReason(string how, string reason)
    {
        var failed = new List<(string Url, string Reason)>();
        using var told = new ManualResetEventSlim();
        // The starter saved here is the recording one from the constructor; Dispose later restores
        // the one before it.
        var (starter, post) = (DesktopBrowser.Starter, DesktopBrowser.Post);
        // "not-http" also takes the default arm, but its expected reason concerns the address, not
        // exit code 3.
        DesktopBrowser.Starter = how switch
        {
            "no-opener" => _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"),
            // An opener that finds no browser reports it only by its exit code.
            _ => _ => Process.Start(new ProcessStartInfo("sh", ["-c", "exit 3"])),
        };
        // Runs the posted action inline, so the report needs no loop to deliver it.
        DesktopBrowser.Post = a => a();
        DesktopBrowser.Failed = (url, why) =>
        {
            // The report may come from another thread, hence the lock; the entry is added before
            // the event is set, so the woken test finds it.
            lock (failed) failed.Add((url, why));
            told.Set();
        };
        try
        {
            string url = how == "not-http" ? "ftp://127.0.0.1/package.zip" : "http://127.0.0.1:8642/program/package.zip";
            DesktopBrowser.Open(url);

            Assert.True(told.Wait(TimeSpan.FromSeconds(20)), "the failure was told");
            lock (failed)
            {
                var (shownUrl, why) = Assert.Single(failed);
                Assert.Equal(url, shownUrl);
                Assert.Contains(reason, why);
            }
        }
        finally
        {
            (DesktopBrowser.Starter, DesktopBrowser.Post) = (starter, post);
            DesktopBrowser.Failed = null;
        }
    }

    [Fact]
    public void AnOpenedAddressTellsNoFailure()
    {
        bool failed = false;
        DesktopBrowser.Failed = (_, _) => failed = true;
        try
        {
            DesktopBrowser.Open("https://127.0.0.1/");
            Assert.Single(_started);
            Assert.False(failed);
        }
        finally
        {
            DesktopBrowser.Failed = null;
        }
    }
}
