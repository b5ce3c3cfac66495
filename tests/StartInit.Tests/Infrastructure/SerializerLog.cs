namespace StartInit.Tests.Infrastructure;

/// <summary>Installs itself as the back end of the serializer's log facade for its lifetime and records every line.</summary>
public sealed class SerializerLog : qon.L.I, IDisposable
{
    private readonly qon.L.I _previous = qon.L.active;
    public readonly List<string> Errors = new();
    public readonly List<Exception> Exceptions = new();

    public SerializerLog() => qon.L.Set(this);

    public void Dispose() => qon.L.Set(_previous);

    public void Log(object obj) { }
    public void LogFormat(string format, object[] args) { }
    public void LogWarningFormat(string format, object[] args) { }
    public void LogError(object obj) => Errors.Add(obj?.ToString());
    public void LogErrorFormat(string format, object[] args) => Errors.Add(args == null || args.Length == 0 ? format : string.Format(format, args));
    public void LogException(Exception e) => Exceptions.Add(e);
}
