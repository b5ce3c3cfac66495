/*
 * Checks the Android bridge's simulated device: package installs, build fields and the installed
 * version. The bridge's state is static, so the constructor and Dispose both reset it, and xUnit
 * makes a new instance, with its own folder, for each test. The tests set the bridge's properties
 * and then read them back through the calls a game would make.
 */
using Engine;
using Engine.Android;

namespace Platform.Tests.Android;

public sealed class AndroidBridgeTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "bridge-" + Guid.NewGuid().ToString("N"));

    public AndroidBridgeTests()
    {
        Directory.CreateDirectory(_dir);
        AndroidBridge.Reset();
    }

    public void Dispose()
    {
        AndroidBridge.Reset();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Install_requests_are_logged_and_recorded_only_when_they_can_be_made()
    {
        string apk = Path.Combine(_dir, "game.apk");
        File.WriteAllBytes(apk, new byte[10]);
        var lines = new List<string>();
        LogCallback onLog = (c, _, _) => { lock (lines) lines.Add(c); };
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on collecting lines from later tests.
        App.LogMessage += onLog;
        try
        {
            Assert.True(AndroidBridge.InstallPackage(apk));
            Assert.False(AndroidBridge.InstallPackage(Path.Combine(_dir, "missing.apk")));
            // The file still exists, so the next refusal can only come from the missing activity.
            AndroidBridge.HasActivity = false;
            Assert.False(AndroidBridge.InstallPackage(apk));
            Assert.Null(AndroidBridge.GetInstalledVersion());
        }
        finally
        {
            App.LogMessage -= onLog;
        }
        // Three requests were made, but only the accepted one is recorded; the refused ones show
        // up in the log at most.
        Assert.Equal(new[] { apk }, AndroidBridge.InstallRequests);
        Assert.Contains(lines, l => l.Contains("install package") && l.Contains("game.apk") && l.Contains("10 bytes"));
        Assert.Contains(lines, l => l.Contains("missing.apk") && l.Contains("no such file"));
    }

    [Fact]
    public void Build_fields_and_installed_version()
    {
        AndroidBridge.SdkInt = 33;
        AndroidBridge.Model = "ModelA";
        AndroidBridge.InstalledVersion = "2.1.0";
        // The dollar sign is Java's separator for a nested class, so VERSION is looked up inside
        // Build.
        Assert.Equal(33, AndroidBridge.GetStatic("android.os.Build$VERSION", "SDK_INT"));
        Assert.Equal("ModelA", AndroidBridge.GetStatic("android.os.Build", "MODEL"));
        Assert.IsType<string>(AndroidBridge.GetStatic("android.os.Build", "BRAND"));
        // An unknown field throws instead of returning null, so a misspelt name can't pass for an
        // empty value.
        Assert.Throws<MissingFieldException>(() => AndroidBridge.GetStatic("android.os.Build", "SERIAL"));
        Assert.Equal("2.1.0", AndroidBridge.GetInstalledVersion());
    }
}
