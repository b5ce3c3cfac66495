namespace XTools;

/// <summary>
/// Owner of the update and late-update frame lists, the frame counter and the frames-per-second
/// measurement. A plain singleton: its owner calls <see cref="Update"/> and then <see cref="LateUpdate"/>
/// once per frame, on the main thread.
/// </summary>
public class TimerMgrObj : Singleton<TimerMgrObj>
{
    private readonly TimerFrame mTimerFrameUpdate = new TimerFrame();
    private readonly TimerFrame mTimerFrameLateUpdate = new TimerFrame();
    private float lastFrameTime;
    private int lastFrameCount;

    /// <summary>Called with each new <see cref="Fps"/> value.</summary>
    public System.Action<int> OnUpdateFPS;

    public TimerMgrObj()
    {
        frameCount = 0;
    }

    /// <summary>Update ticks since the instance was made.</summary>
    public static int frameCount { get; private set; }

    /// <summary>Ticks counted over the last measured interval of at least one second; 0 before the first.</summary>
    public static int Fps { get; private set; }

    /// <summary>The engine's real time since start-up, as sampled at the last update tick.</summary>
    public static float realtimeSinceStartup { get; private set; }

    public TimerFrame.Frame AddUpdate(System.Action f) => mTimerFrameUpdate.Add(f);

    public TimerFrame.Frame AddUpdate(System.Func<bool> f) => mTimerFrameUpdate.Add(f);

    public TimerFrame.Frame AddUpdate<T>(System.Action<T> fun, T obj) => mTimerFrameUpdate.Add(fun, obj);

    public TimerFrame.Frame AddUpdate<T>(System.Func<T, bool> fun, T obj) => mTimerFrameUpdate.Add(fun, obj);

    public TimerFrame.Frame AddUpdate<T1, T2>(System.Func<T1, T2, bool> fun, T1 t1, T2 t2) => mTimerFrameUpdate.Add(fun, t1, t2);

    public TimerFrame.Frame AddLateUpdate(System.Action fun) => mTimerFrameLateUpdate.Add(fun);

    public TimerFrame.Frame AddLateUpdate(System.Func<bool> fun) => mTimerFrameLateUpdate.Add(fun);

    public TimerFrame.Frame AddLateUpdate<T>(System.Action<T> fun, T obj) => mTimerFrameLateUpdate.Add(fun, obj);

    public TimerFrame.Frame AddLateUpdate<T>(System.Func<T, bool> fun, T obj) => mTimerFrameLateUpdate.Add(fun, obj);

    public TimerFrame.Frame AddLateUpdate<T1, T2>(System.Func<T1, T2, bool> fun, T1 t1, T2 t2) => mTimerFrameLateUpdate.Add(fun, t1, t2);

    public TimerFrame.Frame AddLateUpdate<T1, T2, T3>(System.Func<T1, T2, T3, bool> fun, T1 t1, T2 t2, T3 t3) =>
        mTimerFrameLateUpdate.Add(fun, t1, t2, t3);

    /// <summary>The update tick: samples the clock, counts the frame, measures Fps, runs the update list.</summary>
    public void Update()
    {
        realtimeSinceStartup = Engine.Time.RealtimeSinceStartup;
        ++frameCount;
        if (realtimeSinceStartup - lastFrameTime >= 1.0f)
        {
            lastFrameTime = realtimeSinceStartup;
            Fps = frameCount - lastFrameCount;
            lastFrameCount = frameCount;
            OnUpdateFPS?.Invoke(Fps);
        }
        mTimerFrameUpdate.Update();
    }

    /// <summary>Runs the late-update list once.</summary>
    public void LateUpdate() => mTimerFrameLateUpdate.Update();
}
