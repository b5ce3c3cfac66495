namespace ContentTool;

/// <summary>A command line that a command cannot take; the tool prints the message and the usage.</summary>
internal sealed class UsageException : Exception
{
    public UsageException(string message) : base(message)
    {
    }

    /// <summary>Splits arguments into positional ones and "--name value" options.</summary>
    public static (List<string> positional, Dictionary<string, string> options) Split(string[] args, params string[] optionNames)
    {
        var positional = new List<string>();
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                if (Array.IndexOf(optionNames, a) < 0)
                    throw new UsageException("unknown option " + a);
                if (i + 1 >= args.Length)
                    throw new UsageException("option " + a + " needs a value");
                options[a] = args[++i];
            }
            else
            {
                positional.Add(a);
            }
        }
        return (positional, options);
    }
}
