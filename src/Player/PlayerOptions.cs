namespace Player;

/// <summary>Command-line options of the player.</summary>
internal sealed class PlayerOptions
{
    public const string Usage = "usage: Player [--headless] [--frames N] [--screenshot FILE] [--login-url URL]";

    /// <summary>Run without a window on the headless back end.</summary>
    public bool Headless { get; private set; }

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }

    /// <summary>Where to save the last frame as PNG, or null.</summary>
    public string? ScreenshotPath { get; private set; }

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
                case "--frames":
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], out int n) || n <= 0)
                    {
                        error = "--frames needs a positive number";
                        return false;
                    }
                    options.Frames = n;
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Length || args[i + 1].Length == 0)
                    {
                        error = "--screenshot needs a file name";
                        return false;
                    }
                    options.ScreenshotPath = Path.GetFullPath(args[++i]);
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
}
