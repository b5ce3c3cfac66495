using System.Collections;
using Engine;

namespace Tarn;

/// <summary>
/// How the launcher's downloads try again by themselves: after a failed attempt the next one waits a delay that
/// doubles from <see cref="FirstDelaySeconds"/> up to <see cref="MaxDelaySeconds"/>; after <see cref="Attempts"/>
/// failed attempts in a row the player is asked (status text and the error dialog), and only the answer starts the
/// next series. Used by the update module, the complete data and the micro-client files.
/// </summary>
public static class DownloadRetry
{
    /// <summary>Delay before the second attempt, in seconds (1).</summary>
    public static float FirstDelaySeconds { get; set; } = 1f;

    /// <summary>Longest delay between two attempts, in seconds (4).</summary>
    public static float MaxDelaySeconds { get; set; } = 4f;

    /// <summary>Failed attempts in a row after which the player is asked (3).</summary>
    public static int Attempts { get; set; } = 3;

    /// <summary>The delay after <paramref name="failures"/> failed attempts in a row (1, 2, 4, 4, ... seconds).</summary>
    public static float Delay(int failures)
    {
        if (failures <= 0) return 0f;
        double d = FirstDelaySeconds * Math.Pow(2, Math.Min(failures - 1, 30));
        return (float)Math.Min(d, MaxDelaySeconds);
    }

    /// <summary>Whether <paramref name="failures"/> failed attempts in a row are enough to ask the player.</summary>
    public static bool MustAsk(int failures) => failures >= Math.Max(1, Attempts);

    /// <summary>Waits <see cref="Delay"/> seconds of real time, one frame at a time.</summary>
    public static IEnumerator Wait(int failures)
    {
        float until = Time.RealtimeSinceStartup + Delay(failures);
        while (Time.RealtimeSinceStartup < until) yield return null;
    }
}
