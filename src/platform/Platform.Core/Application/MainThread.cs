using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Posts work to the main thread from any thread. Posted actions run at the start of the next frame, in order;
/// an action posted while they run waits for the frame after. An exception is logged.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<(Action<object?> Action, object? State)> s_queue = new();
    private static readonly Action<object?> s_invokeAction = static s => ((Action)s!)();
    private static int s_mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that runs the frame loop.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_mainThreadId;

    public static int ManagedThreadId => s_mainThreadId;

    public static int PendingCount => s_queue.Count;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        s_queue.Enqueue((s_invokeAction, action));
    }

    /// <summary>Posts a static callback with a state argument (no closure needed).</summary>
    public static void Post(Action<object?> action, object? state)
    {
        ArgumentNullException.ThrowIfNull(action);
        s_queue.Enqueue((action, state));
    }

    internal static void BindToCurrentThread() => s_mainThreadId = Environment.CurrentManagedThreadId;

    internal static void Clear() => s_queue.Clear();

    internal static void RunPending()
    {
        int n = s_queue.Count;
        for (int i = 0; i < n && s_queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Action(item.State);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
