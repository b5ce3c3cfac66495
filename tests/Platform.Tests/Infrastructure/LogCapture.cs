/*
 * Subscribes to App.LogMessage when constructed and unsubscribes on Dispose, queueing each message
 * in between; the queue is concurrent because messages may arrive from several threads.
 */
using System.Collections.Concurrent;
using Engine;

namespace Platform.Tests.Infrastructure;

/// <summary>Collects engine log messages while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly ConcurrentQueue<(string Condition, string StackTrace, LogType Type, int ThreadId)> Messages = new();

    public LogCapture() => App.LogMessage += OnLog;

    public IEnumerable<(string Condition, string StackTrace, LogType Type, int ThreadId)> OfType(LogType type)
        => Messages.Where(m => m.Type == type);

    public void Dispose() => App.LogMessage -= OnLog;

    /// <summary>
    /// The thread id is read inside the handler, so it names the thread that raised the event.
    /// </summary>
    private void OnLog(string condition, string stackTrace, LogType type)
        => Messages.Enqueue((condition, stackTrace, type, Environment.CurrentManagedThreadId));
}
