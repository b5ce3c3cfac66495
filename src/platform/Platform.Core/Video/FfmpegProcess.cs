using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// Runs the ffmpeg program (found on the PATH): probes a file's video size, frame rate and sound, and starts decoders
/// that write raw RGBA frames or 16-bit stereo samples to their output. Arguments are passed as a list, never
/// through a shell.
/// </summary>
internal static partial class FfmpegProcess
{
    public const string Program = "ffmpeg";

    public readonly record struct Probe(int Width, int Height, double FrameRate, bool HasAudio);

    [GeneratedRegex(@"Video:.*?(\d{2,5})x(\d{2,5})")]
    private static partial Regex SizePattern();

    [GeneratedRegex(@"([\d.]+) fps")]
    private static partial Regex FpsPattern();

    /// <summary>Starts ffmpeg with the arguments; null (and <paramref name="error"/>) when it cannot be run.</summary>
    public static Process? Start(IReadOnlyList<string> args, out string? error)
    {
        var psi = new ProcessStartInfo(Program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (string a in args) psi.ArgumentList.Add(a);
        try
        {
            error = null;
            return Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            error = "the ffmpeg program could not be started (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Reads the stream facts that ffmpeg prints for the file; an error text when it has no video stream.</summary>
    public static Probe? ProbeFile(string path, out string? error)
    {
        using Process? p = Start(new[] { "-hide_banner", "-i", path }, out error);
        if (p is null) return null;
        p.StandardInput.Close();
        string text = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Match size = SizePattern().Match(text);
        if (!size.Success)
        {
            error = "no video stream in " + path;
            return null;
        }
        int w = int.Parse(size.Groups[1].Value, CultureInfo.InvariantCulture);
        int h = int.Parse(size.Groups[2].Value, CultureInfo.InvariantCulture);
        Match fps = FpsPattern().Match(text, size.Index);
        double rate = fps.Success && double.TryParse(fps.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double r) && r > 0 ? r : 25;
        return new Probe(w, h, rate, text.Contains("Audio:", StringComparison.Ordinal));
    }

    public static Process? StartVideo(string path, out string? error)
        => Start(new[] { "-v", "error", "-i", path, "-an", "-f", "rawvideo", "-pix_fmt", "rgba", "-" }, out error);

    public static Process? StartAudio(string path, int rate, out string? error)
        => Start(new[] { "-v", "error", "-i", path, "-vn", "-ac", "2", "-ar", rate.ToString(CultureInfo.InvariantCulture), "-f", "s16le", "-" }, out error);
}
