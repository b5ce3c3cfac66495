namespace ContentTool;

/// <summary>One command of the tool.</summary>
internal interface ICommand
{
    string Name { get; }

    /// <summary>The command line after "ContentTool".</summary>
    string Usage { get; }

    string Summary { get; }

    int Run(string[] args, TextWriter output, TextWriter error);
}
