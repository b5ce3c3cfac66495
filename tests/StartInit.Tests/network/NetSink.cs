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

    public bool OnConnected(ISocketClient socket)
    {
        Threads.Enqueue(Environment.CurrentManagedThreadId);
        Connected++;
        return Receive;
    }

    public void OnConnectedError(ISocketClient socket, string message, int error)
    {
        Threads.Enqueue(Environment.CurrentManagedThreadId);
        ConnectErrors.Enqueue((message, error));
    }

    public void OnOffline(ISocketClient socket, int error)
    {
        Threads.Enqueue(Environment.CurrentManagedThreadId);
        OfflineError = error;
        Interlocked.Increment(ref Offline);
        if (ThrowOnOffline) throw new InvalidOperationException("sink fails");
    }

    public void OnRecMessage(ISocketClient socket, BitStream stream)
    {
        Threads.Enqueue(Environment.CurrentManagedThreadId);
        Messages.Enqueue(stream.GetBytes());
        OnMessage?.Invoke(socket, stream);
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
        return condition();
    }
}
