/*
 * Tests MainThread.Post and the delivery of log messages. Posted actions are queued from whatever
 * thread and run by the next engine Step, on the thread that calls it. Log messages go straight to
 * the App.LogMessage handlers on the thread that logs, where LogCapture collects them.
 */
using Engine;
using Platform.Headless;
using Platform.Tests.Infrastructure;

namespace Platform.Tests.Loop;

public sealed class MainThreadTests
{
    [Fact]
    public async Task ActionsPostedFromAnyThreadRunOnTheMainThreadAtTheNextFrame()
    {
        using var engine = new HeadlessEngine();
        var ran = new List<(int Value, int Thread, int Frame)>();
        await Task.Run(() =>
        {
            MainThread.Post(() => ran.Add((1, Environment.CurrentManagedThreadId, Time.FrameCount)));
            // Covers the overload that takes a state object: the static lambda captures nothing
            // and gets the list as its argument.
            MainThread.Post(static s => ((List<(int, int, int)>)s!).Add((2, Environment.CurrentManagedThreadId, Time.FrameCount)), ran);
        });
        // The worker has finished, yet nothing may run until a frame is stepped.
        Assert.Empty(ran);
        // The thread that steps the frame is the main one (the await may have resumed on another).
        int mainId = Environment.CurrentManagedThreadId;
        engine.Step();
        // Both actions run in posting order and see frame 0, as the count rises only when a frame
        // is complete.
        Assert.Equal(new[] { (1, mainId, 0), (2, mainId, 0) }, ran);
    }

    [Fact]
    public void AnActionPostedByAPostedActionWaitsAFrameAndFailuresAreLogged()
    {
        using var engine = new HeadlessEngine();
        using var capture = new LogCapture();
        var frames = new List<int>();
        MainThread.Post(() =>
        {
            frames.Add(Time.FrameCount);
            // Posted while the queue is being run, so it waits for the second of the two steps and
            // records 1 after the 0 above.
            MainThread.Post(() => frames.Add(Time.FrameCount));
            // Thrown after the nested post, so the test also shows that a failing action ends
            // neither the frame nor the actions queued behind it.
            throw new InvalidOperationException("posted failure");
        });
        engine.Step(2);
        Assert.Equal(new[] { 0, 1 }, frames);
        Assert.Contains(capture.OfType(LogType.Exception), m => m.Condition.Contains("posted failure"));
    }

    [Fact]
    public async Task LogMessagesFireOnTheLoggingThreadWithTheirType()
    {
        using var engine = new HeadlessEngine();
        using var capture = new LogCapture();
        int workerId = 0;
        await Task.Run(() =>
        {
            workerId = Environment.CurrentManagedThreadId;
            EngineLog.Warning("from a worker {0}", 7);
        });
        EngineLog.Info("info");
        EngineLog.Error("error");
        EngineLog.Assert(false, "assert");
        EngineLog.Exception(new FormatException("bad"));
        var all = capture.Messages.ToArray();
        Assert.Equal(("from a worker 7", LogType.Warning, workerId), (all[0].Condition, all[0].Type, all[0].ThreadId));
        Assert.Equal(new[] { LogType.Warning, LogType.Log, LogType.Error, LogType.Assert, LogType.Exception }, all.Select(m => m.Type));
        // Fixes the numeric values of LogType as well as the names, so reordering the enum fails
        // here.
        Assert.Equal(new[] { 2, 3, 0, 1, 4 }, all.Select(m => (int)m.Type));
        // An exception's message is its short type name, a colon and its text.
        Assert.Equal("FormatException: bad", all[4].Condition);
    }

    [Fact]
    public void AThrowingLogHandlerDoesNotStopTheOthers()
    {
        using var engine = new HeadlessEngine();
        LogCallback bad = (_, _, _) => throw new InvalidOperationException();
        // Subscribed before the capture, so the throwing handler is called first and the capture
        // gets the message only if the failure is contained.
        App.LogMessage += bad;
        try
        {
            using var capture = new LogCapture();
            EngineLog.Info("still delivered");
            Assert.Single(capture.Messages);
        }
        finally
        {
            // The event is static, so a handler left on it would go on throwing in later tests.
            App.LogMessage -= bad;
        }
    }

    /// <summary>
    /// Kept out of line so that no reference to the task lingers in the caller's frame, where it
    /// could keep the task from being collected.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DropFaultedTask() => _ = Task.FromException(new InvalidOperationException("never observed"));

    [Fact]
    public void UnobservedTaskExceptionsReachTheLogMessageEvent()
    {
        using var engine = new HeadlessEngine();
        using var capture = new LogCapture();
        DropFaultedTask();
        // An unobserved task exception is reported only when the task is finalized, so the loop
        // forces a collection and waits for finalizers, up to three times, stopping at the first
        // message.
        for (int i = 0; i < 3 && !capture.Messages.Any(); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.Contains(capture.OfType(LogType.Exception), m => m.Condition.Contains("never observed"));
    }
}
