using System.Diagnostics;
using System.Text;

namespace Player.Tests.Infrastructure;

/// <summary>
/// Runs a command line of the README or the docs as written, through bash, in a folder that sees the repository's
/// src, tools and samples; `dotnet run --project P -- ARGS` there runs the program that the project's build made.
/// </summary>
internal static class ReadmeShell
{
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Client.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("no Client.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>The configuration of this test run, Debug or Release.</summary>
    public static string Configuration
        => AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";

    /// <summary>The program a project's `dotnet run` would start, built in the configuration of this test run.</summary>
    public static string Built(string repo, string project)
    {
        string dll = Path.Combine(repo, project, "bin", Configuration, "net10.0", Path.GetFileName(project) + ".dll");
        Assert.True(File.Exists(dll), "built " + dll);
        return dll;
    }

    /// <summary>Links src, tools and samples of the repository into <paramref name="folder"/>.</summary>
    public static void LinkRepository(string folder)
    {
        string repo = RepositoryRoot();
        foreach (string top in new[] { "src", "tools", "samples" })
            Directory.CreateSymbolicLink(Path.Combine(folder, top), Path.Combine(repo, top));
    }

    /// <summary>The indented command lines of a text that start with <paramref name="prefix"/>.</summary>
    public static List<string> CommandLines(string text, string prefix)
        => text.Split('\n').Where(l => l.StartsWith("    " + prefix, StringComparison.Ordinal)).Select(l => l[4..].TrimEnd('\r')).ToList();

    /// <summary>Runs <paramref name="line"/> in bash in <paramref name="folder"/>; the exit code and everything printed.</summary>
    public static (int ExitCode, string Output) Run(string line, string folder, TimeSpan timeout)
    {
        string repo = RepositoryRoot();
        // `dotnet run --project P -- ARGS` becomes `dotnet exec BUILT ARGS`; the line itself is the shell's to read.
        string script = "dotnet() { if [ \"$1\" = run ] && [ \"$2\" = --project ] && [ \"$4\" = -- ]; then"
            + " p=\"$3\"; shift 4; command dotnet exec \"$REPO/$p/bin/$CONFIG/net10.0/$(basename \"$p\").dll\" \"$@\";"
            + " else command dotnet \"$@\"; fi; }\n" + line + "\n";
        var psi = new ProcessStartInfo("bash", ["-c", script])
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["REPO"] = repo;
        psi.Environment["CONFIG"] = Configuration;
        psi.Environment["DISPLAY"] = "";
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(true);
            p.WaitForExit();
            lock (output) return (-1, "timed out: " + output);
        }
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }
}
