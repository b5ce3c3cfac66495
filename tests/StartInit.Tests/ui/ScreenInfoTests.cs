/*
 * Checks that ScreenInfo.Init copies size, resolution, cutouts and safe area from a simulated
 * screen into its statics and logs them as one warning.
 */
using Engine;
using StartInit.Tests.Infrastructure;

namespace StartInit.Tests.UI;

public sealed class ScreenInfoTests
{
    [Fact]
    public void InitStoresTheScreenFactsAndLogsThem()
    {
        var cutout = new Rect(600, 700, 80, 20);
        // Leaves out the 20 pixels at the top, so that the safe area differs from the full screen.
        var safe = new Rect(0, 0, Screen.Width, Screen.Height - 20);
        Screen.Simulate(safe, new[] { cutout });
        try
        {
            using var log = new LogCapture();
            ScreenInfo.Init();
            Assert.Equal((Screen.Width, Screen.Height), (ScreenInfo.width, ScreenInfo.height));
            Assert.Equal((Screen.CurrentResolution.Width, Screen.CurrentResolution.Height), (ScreenInfo.srcWidth, ScreenInfo.srcHeight));
            Assert.Equal(new[] { cutout }, ScreenInfo.cutouts);
            Assert.Equal(safe, ScreenInfo.safeArea);
            string expected = $"srcW:{ScreenInfo.srcWidth} srcH:{ScreenInfo.srcHeight} w:{ScreenInfo.width} h:{ScreenInfo.height} " +
                $"cutouts:1\n{cutout}\nScreen.safeArea:{safe}\n";
            Assert.Equal(expected, log.Warnings.Single());
        }
        finally
        {
            // The simulation is removed first, and Init then reads the screen again, so later
            // tests do not see the fake cutout in the statics.
            Screen.Simulate(null, null);
            ScreenInfo.Init();
        }
    }
}
