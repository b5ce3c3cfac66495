namespace wTimer;

/// <summary>One registered clock timer.</summary>
public class TimerData
{
    public const int invalid = 0;

    public int id;

    /// <summary>The tick at which the timer is due next.</summary>
    public long lastTime;

    public long intervalTime;
    public bool bCannel;

    /// <summary>Calls left.</summary>
    public int num;

    public CommonBase.IHandler handler;
    public long dateTime;

    /// <summary>Resets every field but <see cref="bCannel"/>.</summary>
    public void Release()
    {
        id = 0;
        lastTime = 0;
        intervalTime = 0;
        num = 0;
        dateTime = 0;
        handler = null;
    }
}
