namespace Common.Tests.Infrastructure;

/// <summary>Installs a <see cref="RecordingLog"/> for the scope of a test and puts the silent back end back after.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly RecordingLog Log = new();

    public LogCapture() => global::Log.Set(Log);

    public void Dispose() => global::Log.Set(new global::Log.NL());
}
