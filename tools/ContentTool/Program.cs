namespace ContentTool;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: ContentTool <command> [options]");
        return 1;
    }
}
