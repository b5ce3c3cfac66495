/*
 * Plays the application side of a socket client in tests: each callback notes its thread, records
 * the call and can then be told to throw. Recording comes first, so a test can make a handler fail
 * and still see that it was called. The state is kept in concurrent queues and counters because
 * callbacks may arrive on another thread than the test, which polls for results through WaitFor.
 */
using System.Collections.Concurrent;
using Network;

namespace StartInit.Tests.network;

/// <summary>A socket sink that records every event with the thread it came on.</summary>
public sealed class NetSink : SocketClientEvent
{
    public readonly ConcurrentQueue<byte[]> Messages = new();
    public readonly ConcurrentQueue<(string message, int error)> ConnectErrors = new();
    public readonly ConcurrentQueue<int> Threads = new();
    public volatile int Connected;
    public volatile int Offline;
    public int OfflineError;
    public bool Receive = true;
    public Action<ISocketClient, BitStream> OnMessage;
    public bool ThrowOnOffline;
    /// <summary>The name of a callback that throws after recording its call.</summary>
    public string ThrowIn;

    public bool OnConnected(ISocketClient socket)
    {
        Threads.Enqueue(Environment.CurrentManagedThreadId);
        Connected++;
        ThrowIf(nameof(OnConnected));
        return Receive;
    }

    public void OnConnectedError(ISocketClient socket, string message, int error)
    {
        Threads.Enqueue(Environment.CurrentManagedThreadId);
        ConnectErrors.Enqueue((message, error));
        ThrowIf(nameof(OnConnectedError));
    }

    public void OnOffline(ISocketClient socket, int error)
    {
        Threads.Enqueue(Environment.CurrentManagedThreadId);
        // Set before Offline is incremented, so a test that has seen the count rise reads the
        // matching error.
        OfflineError = error;
        Interlocked.Increment(ref Offline);
        if (ThrowOnOffline) throw new InvalidOperationException("sink fails");
        ThrowIf(nameof(OnOffline));
    }

    public void OnRecMessage(ISocketClient socket, BitStream stream)
    {
        Threads.Enqueue(Environment.CurrentManagedThreadId);
        // Queued before OnMessage runs, so the message is on record even when that handler throws.
        Messages.Enqueue(stream.GetBytes());
        OnMessage?.Invoke(socket, stream);
        ThrowIf(nameof(OnRecMessage));
    }

    void ThrowIf(string callback)
    {
        // ThrowIn is null by default and then matches no callback.
        if (ThrowIn == callback) throw new InvalidOperationException("sink fails in " + callback);
    }

    /// <summary>Waits (pumping <paramref name="pump"/> between looks) until the condition holds; false after 10 s.</summary>
    public static bool WaitFor(Func<bool> condition, Action pump = null)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            pump?.Invoke();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        // One last look, without pumping, catches a condition that came true during the final
        // sleep.
        return condition();
    }
}
