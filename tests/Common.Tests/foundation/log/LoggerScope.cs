/*
 * Redirects the static state of App, EngineLog and Logger to test values, optionally starts the
 * logger, and undoes the redirection in Dispose. That state is process-wide, so only one scope can
 * be in use at a time.
 */
using Common.Tests.Infrastructure;
using Engine;

namespace Common.Tests.Foundation.Log;

/// <summary>Runs a logger in a fresh folder with a pinned clock; releases it and puts everything back at dispose.</summary>
public sealed class LoggerScope : IDisposable
{
    public readonly TempDir Dir = new();
    public readonly PinnedClock Clock;
    public readonly List<(string Condition, LogType Type)> EngineMessages = new();

    public LoggerScope(DateTime now, bool create = true)
    {
        Clock = new PinnedClock(now);
        EngineLog.EchoToConsole = false;
        App.UseRoot(Dir.Path);
        App.LogMessage += OnEngineLog;
        Logger.Clock = Clock;
        // Comes last because the logger takes its folder and clock from the settings above.
        if (create) Logger.CreateInstance();
    }

    public string CacheDir => Dir["cache"];

    private void OnEngineLog(string condition, string stackTrace, LogType type)
    {
        lock (EngineMessages) EngineMessages.Add((condition, type));
    }

    public void Dispose()
    {
        // Instance is null when a test has already released it. Release precedes Dir.Dispose so
        // the log file is no longer in use when its folder goes.
        Logger.Instance?.Release();
        Logger.ReleaseInstance();
        Logger.Clock = null;
        Logger.OpenStream = null;
        Logger._LogCallback_ = null;
        App.LogMessage -= OnEngineLog;
        global::Log.Set(new global::Log.NL());
        App.ResetPaths();
        Dir.Dispose();
    }
}
