namespace Common.Tests.Infrastructure;

/// <summary>Makes the process's local time zone the named one (from the system's zone data) and restores it at
/// dispose. Tests of this assembly run one at a time, so no other test sees the change.</summary>
public sealed class LocalZoneScope : IDisposable
{
    private readonly string _tz = Environment.GetEnvironmentVariable("TZ");

    public LocalZoneScope(string zone)
    {
        Environment.SetEnvironmentVariable("TZ", zone);
        TimeZoneInfo.ClearCachedData();
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TZ", _tz);
        TimeZoneInfo.ClearCachedData();
    }
}
