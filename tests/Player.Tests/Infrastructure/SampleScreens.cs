using Engine;
using Engine.Media;

namespace Player.Tests.Infrastructure;

/// <summary>
/// Where the sample game's launch screen and main screen put their parts (1280x720, y up from the bottom-left, as
/// the sample content lays them out), and the checks of a saved frame.
/// </summary>
internal static class SampleScreens
{
    /// <summary>A frame in which the loading tip and its bar are shown, before the game logic has started.</summary>
    public const int TipFrame = 3;

    public static readonly Rect EnterCaption = new(240f, 150f, 800f, 50f);
    public static readonly Rect StatusLine = new(140f, 40f, 1000f, 40f);
    public static readonly Rect Bar = new(240f, 100f, 800f, 18f);
    public static readonly Rect VersionLine = new(40f, 20f, 300f, 32f);

    // The path grid: 40-pixel cells from (40, 120); start (0, 0), goal (11, 7).
    private static Vector2Int Cell(int x, int y) => new(40 + x * 40 + 20, 120 + y * 40 + 20);

    public sealed record Shot(int Width, int Height, Color32[] Pixels)
    {
        /// <summary>The pixel at (x, y), y up from the bottom row.</summary>
        public Color32 At(int x, int y) => Pixels[(Height - 1 - y) * Width + x];

        /// <summary>The share of the pixels of <paramref name="area"/> (y up) that match.</summary>
        public double Share(Rect area, Func<Color32, bool> match)
        {
            int hits = 0, all = 0;
            for (int y = (int)area.y; y < (int)area.YMax; y++)
            for (int x = (int)area.x; x < (int)area.XMax; x++)
            {
                all++;
                if (match(At(x, y))) hits++;
            }
            return all == 0 ? 0 : hits / (double)all;
        }
    }

    public static Shot Read(string file)
    {
        Assert.True(File.Exists(file), "screenshot written: " + file);
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(file), out int w, out int h, out var px));
        Assert.Equal((1280, 720), (w, h));
        return new Shot(w, h, px);
    }

    private static bool Orange(Color32 c) => c.r > 200 && c.g > 120 && c.g < 220 && c.b < 120;

    public static void AssertLaunchScreen(Shot shot)
    {
        Assert.True(shot.Pixels.Distinct().Count() > 50, "the launch background has a gradient");
        Color32 left = shot.At((int)Bar.x + 3, (int)(Bar.y + Bar.height / 2));
        Assert.True(Orange(left), $"the progress bar's fill at its left end, got {left}");
        Assert.True(shot.Share(EnterCaption, c => c.r > 220 && c.g > 220 && c.b > 220) > 0.02, "the entry caption is drawn");
        Assert.True(shot.Share(StatusLine, c => c.b > 200 && c.g > 190) > 0.02, "the loading tip is drawn");
    }

    // The sample's rich-text panel (samples/GameLogic/RichTextPanel.cs), y up.
    private static readonly Rect RichTextLine = new(40f, 560f, 500f, 40f);

    public static void AssertMainScreen(Shot shot)
    {
        var start = Cell(0, 0);
        var goal = Cell(11, 7);
        var step = Cell(1, 0);
        Color32 s = shot.At(start.x, start.y), g = shot.At(goal.x, goal.y), p = shot.At(step.x, step.y);
        Assert.True(s.g > 180 && s.r < 120, $"the path's start cell is green, got {s}");
        Assert.True(g.r > 200 && g.g < 100, $"the path's goal cell is red, got {g}");
        Assert.True(Orange(p), $"a cell of the path is orange, got {p}");
        Color32 hero = shot.At(880 + 128, 330 + 128);
        Assert.True(hero.r > 220 && hero.g > 170 && hero.b < 130, $"the atlas sprite is shown, got {hero}");
        Assert.True(shot.Share(VersionLine, c => c.r > 220 && c.g > 220 && c.b > 220) > 0.01, "the version text is drawn");
        Assert.True(shot.Share(RichTextLine, c => c.r > 200 && c.g < 90 && c.b < 90) > 0.003, "the rich text's red run is drawn");
        Assert.True(shot.Share(RichTextLine, c => c.r > 200 && c.g > 200 && c.b > 200) > 0.01, "the rich text's white runs are drawn");
        Assert.True(shot.Share(RichTextLine, c => c.r > 220 && c.g > 170 && c.b < 130) > 0.02, "the rich text's emoticon is drawn");
        Color32 nothingOfTheLaunch = shot.At((int)Bar.x + 3, (int)(Bar.y + Bar.height / 2));
        Assert.False(Orange(nothingOfTheLaunch), "the launch screen is gone");
    }
}
