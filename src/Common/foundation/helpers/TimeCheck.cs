/// <summary>A stopwatch on the local wall clock's ticks (100 ns). Each reading also sets the last-reading mark.</summary>
public class TimeCheck
{
    /// <summary>The time source (tests pin it).</summary>
    internal static TimeProvider Clock = TimeProvider.System;

    public long time;
    public long lastTime;

    /// <summary>Starts at tick 0, or at now when <paramref name="b"/> is true.</summary>
    public TimeCheck(bool b)
    {
        time = 0;
        if (b) begin();
    }

    public void begin()
    {
        time = Now;
        lastTime = Now;
    }

    /// <summary>Seconds since the start.</summary>
    public float delay
    {
        get
        {
            long now = Now;
            lastTime = now;
            return (now - time) * 0.0000001f;
        }
    }

    public float delayMS
    {
        get
        {
            long now = Now;
            lastTime = now;
            return (now - time) * 0.0001f;
        }
    }

    /// <summary>Seconds since the last reading (the difference is taken on the ticks).</summary>
    public float delayLast
    {
        get
        {
            long now = Now;
            long d = now - lastTime;
            lastTime = now;
            return d * 0.0000001f;
        }
    }

    public float delayLastMS
    {
        get
        {
            long now = Now;
            long d = now - lastTime;
            lastTime = now;
            return d * 0.0001f;
        }
    }

    /// <summary>Seconds since the start, restarting the watch.</summary>
    public float renew
    {
        get
        {
            float d = delay;
            begin();
            return d;
        }
    }

    private static long Now => Clock.GetLocalNow().DateTime.Ticks;
}
