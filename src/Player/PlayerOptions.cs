namespace Player;

/// <summary>Command-line options of the player.</summary>
internal sealed class PlayerOptions
{
    public const string Usage = "usage: Player [--headless] [--frames N] [--screenshot FILE] [--screenshot-at N FILE]..."
        + " [--quit-after-inited N] [--quit-on-main-scene] [--storage DIR] [--bare] [--login-url URL]";

    /// <summary>Run without a window on the headless back end.</summary>
    public bool Headless { get; private set; }

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }

    /// <summary>Where to save the last frame as PNG, or null.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Frames (counted from 1) to save as PNG while running, with their files.</summary>
    public List<(int Frame, string Path)> ScreenshotsAt { get; } = new();

    /// <summary>Quit this many frames after the game logic has started and the launcher is gone; -1: do not.</summary>
    public int QuitAfterInited { get; private set; } = -1;

    /// <summary>Quit once the first frame of the main scene has been drawn.</summary>
    public bool QuitOnMainScene { get; private set; }

    /// <summary>Folder for the program's writable storage and cache instead of the user's, or null.</summary>
    public string? StoragePath { get; private set; }

    /// <summary>Only the engine and the window, no launcher: the baseline of the start-up benchmark.</summary>
    public bool Bare { get; private set; }

    /// <summary>The server configuration's address to store as "LoginURL.txt" in local storage, or null.</summary>
    public string? LoginUrl { get; private set; }

    public static bool TryParse(string[] args, out PlayerOptions options, out string error)
    {
        options = new PlayerOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--bare":
                    options.Bare = true;
                    break;
                case "--quit-on-main-scene":
                    options.QuitOnMainScene = true;
                    break;
                case "--frames":
                    if (!TryCount(args, ref i, 1, out int n))
                    {
                        error = "--frames needs a positive number";
                        return false;
                    }
                    options.Frames = n;
                    break;
                case "--quit-after-inited":
                    if (!TryCount(args, ref i, 0, out int after))
                    {
                        error = "--quit-after-inited needs a number of frames";
                        return false;
                    }
                    options.QuitAfterInited = after;
                    break;
                case "--screenshot":
                    if (!TryPath(args, ref i, out string? shot))
                    {
                        error = "--screenshot needs a file name";
                        return false;
                    }
                    options.ScreenshotPath = shot;
                    break;
                case "--screenshot-at":
                    if (!TryCount(args, ref i, 1, out int frame) || !TryPath(args, ref i, out string? at))
                    {
                        error = "--screenshot-at needs a frame number and a file name";
                        return false;
                    }
                    options.ScreenshotsAt.Add((frame, at!));
                    break;
                case "--storage":
                    if (!TryPath(args, ref i, out string? storage))
                    {
                        error = "--storage needs a folder";
                        return false;
                    }
                    options.StoragePath = storage;
                    break;
                case "--login-url":
                    if (i + 1 >= args.Length || !LoginUrlFile.IsValid(args[i + 1]))
                    {
                        error = "--login-url needs an http or https address (or NO)";
                        return false;
                    }
                    options.LoginUrl = args[++i];
                    break;
                default:
                    error = $"unknown argument {args[i]}";
                    return false;
            }
        }
        return true;
    }

    private static bool TryCount(string[] args, ref int i, int min, out int value)
    {
        value = 0;
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out value) || value < min)
            return false;
        i++;
        return true;
    }

    private static bool TryPath(string[] args, ref int i, out string? path)
    {
        path = null;
        if (i + 1 >= args.Length || args[i + 1].Length == 0)
            return false;
        path = Path.GetFullPath(args[++i]);
        return true;
    }
}
