using System.Diagnostics;

namespace Tarn.Tests.Infrastructure;

/// <summary>Runs the Info-ZIP command line tools (zip, zipnote) for tests that need packages made by them.</summary>
public static class ZipTool
{
    public const string Missing = "the zip command is not installed (Debian package zip); CI installs it";

    static readonly Lazy<bool> s_available = new(() => OnPath("zip") && OnPath("zipnote"));

    public static bool Available => s_available.Value;

    static bool OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && (File.Exists(Path.Combine(dir, name)) || File.Exists(Path.Combine(dir, name + ".exe"))))
                return true;
        }
        return false;
    }

    /// <summary>Runs <paramref name="tool"/> in <paramref name="workDir"/>; a non-zero exit fails the test.</summary>
    public static void Run(string workDir, string tool, string stdin, params string[] args)
    {
        var psi = new ProcessStartInfo(tool)
        {
            WorkingDirectory = workDir,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        if (stdin != null)
            p.StandardInput.Write(stdin);
        p.StandardInput.Close();
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} exited {p.ExitCode}: {err}");
    }

    /// <summary>Pipes a file's bytes into "zip -0 pkg -", so the entry gets Zip64 local headers.</summary>
    public static void RunWithFile(string workDir, string stdinFile, params string[] args)
    {
        var psi = new ProcessStartInfo("zip") { WorkingDirectory = workDir, RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using (var input = File.OpenRead(stdinFile))
            input.CopyTo(p.StandardInput.BaseStream);
        p.StandardInput.Close();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"zip {string.Join(' ', args)} exited {p.ExitCode}: {err}");
    }
}

/// <summary>A fact skipped, with the reason, where the zip command is missing.</summary>
public sealed class ZipFactAttribute : FactAttribute
{
    public ZipFactAttribute()
    {
        if (!ZipTool.Available)
            Skip = ZipTool.Missing;
    }
}

/// <summary>A theory skipped, with the reason, where the zip command is missing.</summary>
public sealed class ZipTheoryAttribute : TheoryAttribute
{
    public ZipTheoryAttribute()
    {
        if (!ZipTool.Available)
            Skip = ZipTool.Missing;
    }
}
