using BenchmarkDotNet.Running;

namespace Bench;

internal static class Program
{
    // dotnet run -c Release --project bench/Bench -- --filter '*'
    private static void Main(string[] args)
    {
        BenchScratch.InstallHost();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
