/*
 * Lets tests that need ffmpeg skip themselves where it is missing, and makes the clip they work
 * on. The attribute's constructor sets Skip from a probe that runs once per process; MakeVideo
 * runs ffmpeg and fails the calling test if it returns an error.
 */
using System.Diagnostics;

namespace Platform.Tests.Infrastructure;

/// <summary>A test that needs the ffmpeg program; skipped, saying why, when it is not installed.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    /// <summary>
    /// Process.Start throws when the program cannot be found, and that counts as absent, as does a
    /// non-zero exit code.
    /// </summary>
    private static readonly Lazy<bool> s_present = new(() =>
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("ffmpeg", "-version") { RedirectStandardOutput = true, UseShellExecute = false });
            // Drains the output before waiting; a full pipe would otherwise block the child and
            // WaitForExit with it.
            p!.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (Exception)
        {
            return false;
        }
    });

    public FfmpegFactAttribute()
    {
        if (!s_present.Value) Skip = "the ffmpeg program is not installed (.ci/run installs it)";
    }

    /// <summary>Writes a test video (colour bars that change over time, a tone) and answers its path.</summary>
    public static string MakeVideo(string folder, int width, int height, double seconds, int fps)
    {
        string path = Path.Combine(folder, "clip.mp4");
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        // ArgumentList passes each entry as one argument, so a path with spaces needs no quoting.
        foreach (string a in new[]
        {
            "-v", "error", "-y", "-f", "lavfi", "-i", $"testsrc=size={width}x{height}:rate={fps}:duration={seconds}",
            "-f", "lavfi", "-i", $"sine=frequency=440:duration={seconds}", "-pix_fmt", "yuv420p", "-shortest", path,
        }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "ffmpeg made no test video: " + err);
        return path;
    }
}
