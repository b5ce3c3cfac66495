using System.Globalization;

namespace Tarn;

/// <summary>
/// The culture the launcher sets for every thread: "en-US", or the invariant culture where the runtime has no
/// culture data (a run in invariant globalization mode, as on a system without the ICU libraries).
/// </summary>
public static class LaunchCulture
{
    public static CultureInfo Instance { get; } = Make();

    private static CultureInfo Make()
    {
        try
        {
            return CultureInfo.GetCultureInfo("en-US");
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }
}
