using System.Collections;

namespace XTools;

/// <summary>
/// Runs resumable tasks that move between the main thread and pool threads. On the main thread a task
/// runs as an engine routine; after it yields a <see cref="BackgroundTask"/> it continues on a pool
/// thread, stepping back to back, until it yields a <see cref="ForegroundTask"/>. A task must not touch
/// main-thread state while it runs on a pool thread.
/// </summary>
public class MagicThread : SingletonComponent<MagicThread>
{
    private readonly List<IEnumerator> foregroundTasks = new List<IEnumerator>();
    private readonly List<IEnumerator> backgroundTasks = new List<IEnumerator>();
    private readonly List<IEnumerator> newTasks = new List<IEnumerator>();
    private volatile bool isRunning = true;

    // Pool threads stepping a task now; asked to stop when the component goes, so long steps end too.
    private readonly HashSet<Thread> _poolThreads = new HashSet<Thread>();

    private readonly WaitCallback m_globalHandleThread;

    public MagicThread()
    {
        m_globalHandleThread = GlobalHandleThread;
    }

    public static void StartForeground(IEnumerator task)
    {
        var list = Instance.foregroundTasks;
        lock (list) list.Add(task);
    }

    public static void StartForeground(MagicThreadUpdate update) => StartForeground(TheadCallback(update));

    public static void StartForeground(MagicThreadParamUpdate update, object p) => StartForeground(ThreadParamUpdate(update, p));

    public static void StartBackground(IEnumerator task)
    {
        var list = Instance.backgroundTasks;
        lock (list) list.Add(task);
    }

    public static void StartBackground(MagicThreadUpdate update) => StartBackground(TheadCallback(update));

    public static void StartBackground(MagicThreadParamUpdate update, object p) => StartBackground(ThreadParamUpdate(update, p));

    protected override void OnUpdate()
    {
        if (foregroundTasks.Count != 0)
        {
            lock (foregroundTasks)
            {
                newTasks.AddRange(foregroundTasks);
                foregroundTasks.Clear();
            }
            for (int i = 0; i < newTasks.Count; ++i)
                StartRoutine(RunOnMainThread(newTasks[i]));
            newTasks.Clear();
        }

        if (backgroundTasks.Count != 0)
        {
            lock (backgroundTasks)
            {
                newTasks.AddRange(backgroundTasks);
                backgroundTasks.Clear();
            }
            for (int i = 0; i < newTasks.Count; ++i)
                ThreadPool.QueueUserWorkItem(m_globalHandleThread, newTasks[i]);
            newTasks.Clear();
        }
    }

    protected override void OnDestroyed()
    {
        isRunning = false;
        lock (_poolThreads)
        {
            foreach (var t in _poolThreads)
                Utility.AbortThread(t);
        }
        base.OnDestroyed();
    }

    private static IEnumerator TheadCallback(MagicThreadUpdate update)
    {
        yield return 0;
        try { update(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    private static IEnumerator ThreadParamUpdate(MagicThreadParamUpdate update, object p)
    {
        yield return 0;
        try { update(p); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    // One engine routine per main-thread phase of a task; an exception ends it through the engine's log.
    private IEnumerator RunOnMainThread(IEnumerator task)
    {
        while (task.MoveNext())
        {
            var current = task.Current;
            if (current is BackgroundTask)
            {
                lock (backgroundTasks) backgroundTasks.Add(task);
                yield break;
            }
            yield return current;
        }
    }

    private void GlobalHandleThread(object state) => HandleThread((IEnumerator)state);

    // Stops when the component goes, or after the step in which Utility.AbortThread asked this thread to stop
    // (a step may also end itself with Utility.ThrowIfStopRequested); the pool thread is then free of the request.
    private void HandleThread(IEnumerator task)
    {
        var thread = Thread.CurrentThread;
        try
        {
            lock (_poolThreads) _poolThreads.Add(thread);
            while (isRunning)
            {
                if (Utility.IsStopRequested())
                    throw new OperationCanceledException("the task thread was asked to stop");
                if (!task.MoveNext()) return;
                if (task.Current is ForegroundTask)
                {
                    lock (foregroundTasks) foregroundTasks.Add(task);
                    return;
                }
            }
        }
        catch (OperationCanceledException) when (!isRunning)
        {
            // the component went: the task stops without a word
        }
        catch (Exception ex)
        {
            var format = ex is OperationCanceledException or ThreadInterruptedException
                ? "ThreadAbortException in MagicThread:{0} StackTrace:{1}"
                : "Exception in MagicThread: {0} StackTrace:{1}";
            Log.Error(format, ex.ToString(), ex.StackTrace);
        }
        finally
        {
            lock (_poolThreads) _poolThreads.Remove(thread);
            Utility.ClearStopRequest();
        }
    }
}
