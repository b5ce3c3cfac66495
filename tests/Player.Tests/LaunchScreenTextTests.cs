using Engine;
using Platform.Headless;
using Player.Tests.Infrastructure;
using XTools;

namespace Player.Tests;

/// <summary>What the sample's launch screen shows: a dialog whose texts and markup colours read on its panel, and a failure under it.</summary>
public sealed class LaunchScreenTextTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("launch-screen-").FullName;
    private readonly HeadlessEngine _engine = new();

    public LaunchScreenTextTests()
    {
        App.PersistentDataPath = Directory.CreateDirectory(Path.Combine(_dir, "persistent")).FullName;
        App.TemporaryCachePath = Directory.CreateDirectory(Path.Combine(_dir, "cache")).FullName;
        App.PackagePath = Path.Combine(Path.GetDirectoryName(PlayerProcess.PlayerDll)!, "package.zip");
    }

    public void Dispose()
    {
        _engine.Dispose();
        // The launcher's file logger writes below the folder until it is released.
        if (Singleton<Logger>.IsHas) Singleton<Logger>.ReleaseInstance();
        App.ResetPaths();
        // The settings may still be written from a pool thread while the folder goes: a few tries.
        for (int attempt = 0; attempt < 5 && Directory.Exists(_dir); attempt++)
        {
            try
            {
                Directory.Delete(_dir, true);
            }
            catch (IOException)
            {
                Thread.Sleep(50);
            }
        }
    }

    // The contrast ratio of two colours, from their relative luminance (1 to 21; 4.5 reads as body text).
    private static double Contrast(Color a, Color b)
    {
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void TheDialogsTextsAndTheMarkupColoursInThemReadOnItsPanel()
    {
        var launcher = LaunchScene.Create();
        var dialog = launcher.dialog;
        var panel = Assert.Single(dialog.root.GetComponentsInChildren<Image>(true), i => i.SceneObject.Name == "panel");
        Assert.True(panel.Color.a > 0.9f, "the panel hides what is behind it");

        var colours = new List<(string What, Color Colour)>
        {
            ("title", dialog.title.Color),
            ("message", dialog.content.Color),
        };
        // The size in the mobile-data question ("#B{0},#n"), the colour code of the launcher's own texts.
        colours.Add(("#B", QON.TextParser.GetColour('B')));
        foreach (var (what, colour) in colours)
            Assert.True(Contrast(colour, panel.Color) >= 4.5, $"{what} on the panel: {Contrast(colour, panel.Color):0.0}:1");
    }

    [Fact]
    public void AnAddressTheDesktopCannotOpenIsShownWithTheReasonUnderTheDialog()
    {
        var launcher = LaunchScene.Create();
        var starter = DesktopBrowser.Starter;
        DesktopBrowser.Starter = _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
        DesktopBrowser.Failed = DesktopBrowser.ShowInLauncher;
        try
        {
            DesktopBrowser.Open("http://127.0.0.1:8642/program/package.zip");

            Assert.Contains("could not be started: No such file or directory", launcher.text.Content);
            Assert.Contains("http://127.0.0.1:8642/program/package.zip", launcher.text.Content);
        }
        finally
        {
            DesktopBrowser.Starter = starter;
            DesktopBrowser.Failed = null;
        }
    }
}
