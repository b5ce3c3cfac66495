/*
 * Checks MagicThread, which runs iterator tasks either one step per engine frame on the main
 * thread or straight through on a pool thread. A task changes sides by yielding a BackgroundTask
 * or a ForegroundTask. Tests drive frames by hand with Step, and wait on events or poll the log
 * for work done on the pool. The later tests cover exceptions, stop requests made through Utility,
 * plain callbacks, and the destruction of the component while tasks are running.
 */
using System.Collections;
using Common.Tests.Infrastructure;
using Engine;
using Platform.Headless;
using XTools;

namespace Common.Tests.Foundation.TaskThread;

public class MagicThreadTests
{
    /// <summary>
    /// Upper limit for waits on pool threads. A passing wait returns as soon as its condition
    /// holds, so only a failing test takes this long.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The engine has to exist before CreateInstance, which places the component in a scene.
    /// Callers own the returned engine and dispose it.
    /// </summary>
    private static HeadlessEngine Start()
    {
        var engine = new HeadlessEngine();
        MagicThread.CreateInstance();
        return engine;
    }

    [Fact]
    public void AForegroundTaskStepsOncePerFrameStartingAtTheNextStep()
    {
        using var engine = Start();
        var frames = new List<int>();
        IEnumerator Task()
        {
            for (int i = 0; i < 4; ++i)
            {
                frames.Add(Time.FrameCount);
                // The fourth pass ends without a yield, so the task finishes in that same frame.
                if (i < 3) yield return null;
            }
        }
        MagicThread.StartForeground(Task());
        Assert.Empty(frames);
        // Six frames are stepped for a task of four, so the two spare frames show that a finished
        // task is not stepped again.
        engine.Step(6);
        int first = frames[0];
        Assert.Equal(new[] { first, first + 1, first + 2, first + 3 }, frames);
        Assert.Equal(0, first);
    }

    [Fact]
    public void ATaskMovesToAPoolThreadAndBackToTheMainThread()
    {
        using var engine = Start();
        int main = Environment.CurrentManagedThreadId;
        // Each entry notes the step, its thread and whether that is a pool thread, so the route of
        // the task can be compared afterwards.
        var where = new List<(string Step, int Thread, bool Pool)>();
        using var backOnMain = new ManualResetEventSlim();
        using var onPool = new ManualResetEventSlim();
        IEnumerator Task()
        {
            where.Add(("start", Environment.CurrentManagedThreadId, Thread.CurrentThread.IsThreadPoolThread));
            yield return new BackgroundTask();
            where.Add(("pool", Environment.CurrentManagedThreadId, Thread.CurrentThread.IsThreadPoolThread));
            onPool.Set();
            // On the pool, null and values such as 5 are no requests to wait or move, so the task
            // goes on at once on the same thread.
            yield return null;
            yield return 5;
            where.Add(("pool again", Environment.CurrentManagedThreadId, Thread.CurrentThread.IsThreadPoolThread));
            yield return new ForegroundTask();
            where.Add(("main", Environment.CurrentManagedThreadId, Thread.CurrentThread.IsThreadPoolThread));
            backOnMain.Set();
        }

        MagicThread.StartForeground(Task());
        engine.Step();
        // Handed to the pool in the same per-frame step that started it.
        Assert.True(onPool.Wait(Patience));
        // The return to the main thread needs further frames, and how many depends on the pool's
        // timing, so frames are stepped until the event is set, up to a limit.
        Assert.True(engine.StepUntil(() => backOnMain.IsSet, 100_000));
        List<(string, int, bool)> seen;
        lock (where) seen = where.ToList();
        Assert.Equal(new[] { "start", "pool", "pool again", "main" }, seen.Select(w => w.Item1));
        Assert.Equal(main, seen[0].Item2);
        Assert.True(seen[1].Item3);
        // Both pool steps share one thread: yielding there does not hand the task to another
        // worker.
        Assert.Equal(seen[1].Item2, seen[2].Item2);
        Assert.Equal(main, seen[3].Item2);
    }

    [Fact]
    public void APoolTaskRunsAllItsStepsWithoutWaitingForFrames()
    {
        using var engine = Start();
        using var done = new ManualResetEventSlim();
        int steps = 0;
        IEnumerator Task()
        {
            for (int i = 0; i < 1000; ++i)
            {
                ++steps;
                // Odd steps yield a wait of 60 seconds, 500 times in all. If the pool honoured
                // them the task would need more than eight hours, so finishing within Patience
                // shows they are ignored.
                yield return i % 2 == 0 ? null : new WaitForSeconds(60);
            }
            done.Set();
        }
        MagicThread.StartBackground(Task());
        engine.Step();
        Assert.True(done.Wait(Patience));
        Assert.Equal(1000, steps);
    }

    [Fact]
    public void AnExceptionOnAPoolThreadEndsTheTaskWithTheDocumentedText()
    {
        using var engine = Start();
        using var capture = new LogCapture();
        var boom = new InvalidOperationException("boom");
        bool after = false;
        IEnumerator Task()
        {
            yield return null;
            // The throw comes after one completed step, so the error passes through the task
            // runner and not through the StartBackground call.
            throw boom;
#pragma warning disable CS0162
            after = true;
#pragma warning restore CS0162
        }
        MagicThread.StartBackground(Task());
        engine.Step();
        // The entry is written on the pool thread, so the test polls for it instead of reading the
        // log straight after the step.
        Assert.True(SpinWait.SpinUntil(() => capture.Log.Calls.Count > 0, Patience));
        var call = Assert.Single(capture.Log.Calls);
        Assert.Equal(("Error", 2, "Exception in MagicThread: {0} StackTrace:{1}"), (call.Method, call.Arity, call.Format));
        Assert.Equal(boom.ToString(), call.Args[0]);
        // The message and the stack trace are passed as separate arguments, and the format string
        // stays constant.
        Assert.Equal(boom.StackTrace, call.Args[1]);
        Assert.False(after);
    }

    [Fact]
    public void AStoppedPoolTaskIsLoggedAsAborted()
    {
        using var engine = Start();
        using var capture = new LogCapture();
        IEnumerator Task()
        {
            // AbortThread only marks the thread; the exception is raised by ThrowIfStopRequested
            // on the next line. Both run on the same pool thread, so the stop happens inside the
            // step.
            Utility.AbortThread(Thread.CurrentThread);
            Utility.ThrowIfStopRequested();
            yield break;
        }
        MagicThread.StartBackground(Task());
        engine.Step();
        Assert.True(SpinWait.SpinUntil(() => capture.Log.Calls.Count > 0, Patience));
        Assert.Equal("ThreadAbortException in MagicThread:{0} StackTrace:{1}", Assert.Single(capture.Log.Calls).Format);
    }

    [Fact]
    public void AComputingPoolTaskStopsAfterItsStepWhenAskedAndItsThreadIsLeftClean()
    {
        using var engine = Start();
        using var capture = new LogCapture();
        Thread pool = null;
        int steps = 0;
        IEnumerator Task()
        {
            pool = Thread.CurrentThread;
            // This loop never looks at the stop request, so the task can end only if MagicThread
            // checks it between steps.
            while (true)
            {
                Interlocked.Increment(ref steps);
                yield return null;
            }
        }
        MagicThread.StartBackground(Task());
        engine.Step();
        // Waiting for over 100 steps makes sure that the task is well under way and that pool has
        // been assigned before it is used below.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref steps) > 100, Patience));
        Utility.AbortThread(pool);
        Assert.True(SpinWait.SpinUntil(() => capture.Log.Calls.Count > 0, Patience));
        Assert.Equal("ThreadAbortException in MagicThread:{0} StackTrace:{1}", Assert.Single(capture.Log.Calls).Format);
        int after = Volatile.Read(ref steps);
        // The pause gives a task that was still running time to raise the counter, which must not
        // move after the abort was logged.
        Thread.Sleep(50);
        Assert.Equal(after, Volatile.Read(ref steps));
        // Pool threads are reused, so the request has to be cleared when the task ends. Left set,
        // it would stop whatever unrelated task ran there next.
        Assert.True(SpinWait.SpinUntil(() => !Utility.IsStopRequested(pool), Patience));
    }

    [Fact]
    public void CallbackTasksRunAfterOneStepAndLogTheirErrors()
    {
        using var engine = Start();
        using var capture = new LogCapture();
        using var ran = new ManualResetEventSlim();
        bool onPool = false;
        object got = null;
        // The flag is written before the throw, so it can be read once the exception shows up in
        // the log.
        MagicThread.StartBackground(() => { onPool = Thread.CurrentThread.IsThreadPoolThread; throw new InvalidOperationException("cb"); });
        MagicThread.StartBackground(p => { got = p; ran.Set(); }, "param");
        int mainCalls = 0, frameOfCall = -1;
        MagicThread.StartForeground(() => { ++mainCalls; frameOfCall = Time.FrameCount; });
        engine.Step();
        // A callback is wrapped in a task that yields once before the call: the first step, frame
        // 0, only reaches that yield, and the call follows in frame 1.
        Assert.Equal(0, mainCalls);
        engine.Step();
        Assert.Equal((1, 1), (mainCalls, frameOfCall));
        Assert.True(ran.Wait(Patience));
        Assert.Equal("param", got);
        Assert.True(SpinWait.SpinUntil(() => capture.Log.Exceptions.Any(), Patience));
        Assert.True(onPool);
        Assert.IsType<InvalidOperationException>(Assert.Single(capture.Log.Exceptions));
        // Errors of callbacks are logged as exceptions and must not appear a second time in the
        // format used for iterator tasks.
        Assert.DoesNotContain(capture.Log.Calls, c => c.Method == "Error");
    }

    [Fact]
    public void DestroyingTheComponentEndsALongStepThatChecksTheStopRequest()
    {
        using var engine = Start();
        using var capture = new LogCapture();
        using var inStep = new ManualResetEventSlim();
        bool ended = false;
        IEnumerator Task()
        {
            inStep.Set();
            // A long operation that checks the request between its parts.
            for (int i = 0; i < 100_000; i++)
            {
                Utility.ThrowIfStopRequested();
                Thread.Sleep(1);
            }
            ended = true;
            yield break;
        }
        MagicThread.StartBackground(Task());
        engine.Step();
        Assert.True(inStep.Wait(Patience));
        // The reference is kept because Instance is null once the component has been destroyed.
        var thread = MagicThread.Instance;
        EngineObject.Destroy(thread.SceneObject);
        engine.Step();
        // An idle pool shows that the task has ended. Any log entry keeps the condition false
        // until the wait times out, since stopping by destruction must be silent.
        Assert.True(SpinWait.SpinUntil(() => !Volatile.Read(ref ended) && capture.Log.Calls.Count == 0 && PoolIdle(thread), Patience));
        Assert.False(ended);
        Assert.Empty(capture.Log.Calls);
    }

    /// <summary>
    /// Reads the private field _poolThreads by name, so renaming it or changing its type breaks
    /// this helper at run time and not at compile time. The set is counted under its own lock
    /// because pool threads can change it meanwhile.
    /// </summary>
    static bool PoolIdle(MagicThread t)
    {
        var set = (HashSet<Thread>)typeof(MagicThread).GetField("_poolThreads", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(t)!;
        lock (set) return set.Count == 0;
    }

    [Fact]
    public void DestroyingTheComponentStopsPoolTasksAfterTheirCurrentStepSilently()
    {
        using var engine = Start();
        using var capture = new LogCapture();
        using var inStep = new SemaphoreSlim(0);
        using var proceed = new SemaphoreSlim(0);
        int steps = 0;
        IEnumerator Task()
        {
            while (true)
            {
                Interlocked.Increment(ref steps);
                inStep.Release();
                // Holds the task inside its first step until the component is gone, so the
                // destruction falls in the middle of a step.
                proceed.Wait(Patience);
                yield return null;
            }
        }
        MagicThread.StartBackground(Task());
        engine.Step();
        Assert.True(inStep.Wait(Patience));
        EngineObject.Destroy(MagicThread.Instance.SceneObject);
        engine.Step();
        Assert.Null(MagicThread.Instance);
        proceed.Release();
        // Once let go, the task may finish the step it was in but must not begin another, which
        // would release inStep again within this time.
        Assert.False(inStep.Wait(TimeSpan.FromMilliseconds(200)));
        Assert.Equal(1, Volatile.Read(ref steps));
        Assert.Empty(capture.Log.Calls);
    }
}
