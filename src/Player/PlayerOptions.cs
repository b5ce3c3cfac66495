namespace Player;

/// <summary>Command-line options of the player.</summary>
internal sealed class PlayerOptions
{
    public const string Usage = "usage: Player [--headless] [--frames N] [--screenshot FILE] [--screenshot-at N FILE]..."
        + " [--quit-after-inited N] [--quit-on-main-scene] [--storage DIR] [--reset] [--yes] [--bare] [--notch] [--login-url URL] [--verbose] [--help]";

    /// <summary>The usage line and what each option does (the answer to --help).</summary>
    public const string Help = Usage + @"

  --headless              no window: the headless back end on the real clock
  --frames N              quit after N frames
  --screenshot FILE       save the last frame as PNG
  --screenshot-at N FILE  save frame N (counted from 1) as PNG; may be given several times
  --quit-after-inited N   quit N frames after the game logic has started and the launcher is gone
  --quit-on-main-scene    quit after the first frame of the main scene
  --storage DIR           keep the writable storage and cache below DIR instead of the user's folders
  --reset                 empty the storage and cache (the --storage ones when given) before starting
  --yes                   answer every consent question (download over mobile data, micro-client files) with yes
  --bare                  the engine and the window only, no launcher
  --notch                 simulate a display cut-out on the left edge and a safe area beside it
  --login-url URL         store URL (http, https or NO) as LoginURL.txt: the server configuration's address
  --verbose               show the whole engine log on the console, not only warnings and errors
  --help                  show this text

The log file's path is printed at start; it holds the whole log of the run.";

    /// <summary>Print the usage and quit.</summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Show the whole log on the console, not only warnings, errors and the player's own lines.</summary>
    public bool Verbose { get; private set; }

    /// <summary>Empty the writable storage and cache before starting.</summary>
    public bool Reset { get; private set; }

    /// <summary>Answer the launcher's consent questions with yes instead of waiting for a click.</summary>
    public bool Yes { get; private set; }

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

    /// <summary>Simulate a display cut-out (notch layouts on the desktop).</summary>
    public bool Notch { get; private set; }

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
                case "--help" or "-h":
                    options.ShowHelp = true;
                    break;
                case "--verbose":
                    options.Verbose = true;
                    break;
                case "--reset":
                    options.Reset = true;
                    break;
                case "--yes":
                    options.Yes = true;
                    break;
                case "--bare":
                    options.Bare = true;
                    break;
                case "--notch":
                    options.Notch = true;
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
                    if (i + 1 >= args.Length || IsOption(args[i + 1]) || !LoginUrlFile.IsValid(args[i + 1]))
                    {
                        error = "--login-url needs an http or https address (or NO)";
                        return false;
                    }
                    options.LoginUrl = args[++i];
                    break;
                default:
                    error = $"unknown argument {args[i]} (--help lists the options)";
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
        if (i + 1 >= args.Length || args[i + 1].Length == 0 || IsOption(args[i + 1]))
            return false;
        path = Path.GetFullPath(args[++i]);
        return true;
    }

    // A value that looks like the next option is that option: the one before it lacks its value.
    private static bool IsOption(string arg) => arg.StartsWith("--", StringComparison.Ordinal);
}
