/*
 * Looks up the first argument in the command table and runs the match with the remaining
 * arguments. Run takes its writers as parameters, so it can be called without the console; Main
 * only supplies the console's. Exceptions for bad input become a message and exit code 2 here,
 * which lets commands simply throw.
 */
namespace ContentTool;

/// <summary>Dispatches the first argument to its command; prints usage for none or an unknown one.</summary>
internal static class Program
{
    /// <summary>
    /// The table serves both look-up and the usage text, which prints in this order. A new command
    /// has to be added here to be reachable.
    /// </summary>
    static readonly ICommand[] s_commands =
    {
        new PackCommand(),
        new ListCommand(),
        new ExtractCommand(),
        new FileListCommand(),
        new CompareCommand(),
        new MergeCommand(),
        new ContentCommand(), new BundleBuildCommand(), new BundleCommand(),
        new PublishCommand(),
        new SampleCommand(),
    };

    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs one command line; 0 on success, 1 for a negative answer (compare), 2 on errors and usage.</summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Asked-for help goes to the output with 0; a missing command gets the same text on the
        // error writer with 2.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            PrintUsage(args.Length == 0 ? error : output);
            return args.Length == 0 ? 2 : 0;
        }
        foreach (var command in s_commands)
        {
            if (command.Name != args[0])
                continue;
            var rest = args[1..];
            if (rest.Length > 0 && rest[0] is "-h" or "--help")
            {
                output.WriteLine("usage: ContentTool " + command.Usage);
                return 0;
            }
            ConsoleLog.Install(error);
            try
            {
                return command.Run(rest, output, error);
            }
            catch (UsageException ex)
            {
                error.WriteLine(ex.Message);
                error.WriteLine("usage: ContentTool " + command.Usage);
                return 2;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or ArgumentException)
            {
                // Missing files and folders are covered by IOException. Exception types not named
                // here pass through to the caller.
                error.WriteLine("error: " + ex.Message);
                return 2;
            }
            finally
            {
                // Runs on each way out, so the log does not keep a writer whose command has ended.
                Log.Set(null);
            }
        }
        error.WriteLine("unknown command: " + args[0]);
        PrintUsage(error);
        return 2;
    }

    static void PrintUsage(TextWriter w)
    {
        w.WriteLine("usage: ContentTool <command> [arguments]");
        w.WriteLine();
        w.WriteLine("commands:");
        foreach (var command in s_commands)
        {
            w.WriteLine("  " + command.Usage);
            w.WriteLine("      " + command.Summary);
        }
    }
}
