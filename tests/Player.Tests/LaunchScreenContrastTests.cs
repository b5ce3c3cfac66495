using Engine;
using Platform.Headless;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>The sample's launch-screen dialog is readable: its texts, and the markup's colours in them, on its panel.</summary>
public sealed class LaunchScreenContrastTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("launch-contrast-").FullName;
    private readonly HeadlessEngine _engine = new();

    public LaunchScreenContrastTests()
    {
        App.PersistentDataPath = Directory.CreateDirectory(Path.Combine(_dir, "persistent")).FullName;
        App.TemporaryCachePath = Directory.CreateDirectory(Path.Combine(_dir, "cache")).FullName;
        App.PackagePath = Path.Combine(Path.GetDirectoryName(PlayerProcess.PlayerDll)!, "package.zip");
    }

    public void Dispose()
    {
        _engine.Dispose();
        App.ResetPaths();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
            // The file logger may still hold its file for a moment.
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
}
