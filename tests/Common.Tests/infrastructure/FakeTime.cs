/*
 * Feeds a timer clock from a tick field that the base's delegate rereads at each call, so Advance,
 * Set or a direct write to Now shows at once.
 */
using wTimer;

namespace Common.Tests.Infrastructure;

/// <summary>A timer clock at a settable local date-time.</summary>
public sealed class FakeTime : GetTime, IGetTime
{
    public long Now;

    public FakeTime(DateTime now) : base(null)
    {
        Now = now.Ticks;
        gettime = () => Now;
    }

    public DateTime Local => new(Now);

    public void Advance(TimeSpan by) => Now += by.Ticks;

    public void Set(DateTime at) => Now = at.Ticks;
}
