/*
 * Builds the stamp of a log line in a stack buffer without taking the lock, then writes stamp,
 * formatted text and line end under it. Write may be called from several threads; Dispose closes
 * the writer and ends its use.
 */
namespace Bench;

/// <summary>
/// The plain way to write the same log lines: one StreamWriter behind a lock, each caller stamping,
/// formatting and writing its own line ("tid:{3} {0}:{1} {2}\r\n") without building strings.
/// </summary>
public sealed class LoggerBaseline : IDisposable
{
    private readonly StreamWriter _writer;

    public LoggerBaseline(string path)
    {
        _writer = new StreamWriter(path, false, System.Text.Encoding.UTF8, 32 * 1024);
    }

    public void Write(string format, object a, object b)
    {
        var t = DateTime.Now;
        int tid = Environment.CurrentManagedThreadId;
        // The stamp needs at most 44 characters, with an 11-character id and a four-digit year, so
        // 96 leaves room. Numbers are not padded: 7 milliseconds gives "7".
        Span<char> prefix = stackalloc char[96];
        int n = 0;
        Put(prefix, ref n, "tid:");
        Int(prefix, ref n, tid);
        Put(prefix, ref n, " Log:");
        Int(prefix, ref n, t.Year); prefix[n++] = '-';
        Int(prefix, ref n, t.Month); prefix[n++] = '-';
        Int(prefix, ref n, t.Day); prefix[n++] = ',';
        Int(prefix, ref n, t.Hour); prefix[n++] = ':';
        Int(prefix, ref n, t.Minute); prefix[n++] = ':';
        Int(prefix, ref n, t.Second); prefix[n++] = ' ';
        Int(prefix, ref n, t.Millisecond); prefix[n++] = ' ';
        // One lock spans the three writes, so lines from different threads cannot interleave.
        lock (_writer)
        {
            _writer.Write(prefix.Slice(0, n));
            _writer.Write(format, a, b);
            _writer.Write("\r\n");
        }
    }

    public void Dispose() => _writer.Dispose();

    private static void Put(Span<char> buf, ref int n, string s)
    {
        s.AsSpan().CopyTo(buf.Slice(n));
        n += s.Length;
    }

    private static void Int(Span<char> buf, ref int n, int value)
    {
        value.TryFormat(buf.Slice(n), out int w);
        n += w;
    }
}
