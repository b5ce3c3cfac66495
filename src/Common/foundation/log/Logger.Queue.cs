using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Unicode;
using Engine;

public partial class Logger
{
    private static readonly string[] s_levelNames = { "Error", "Assert", "Warning", "Log", "Exception" };

    /// <summary>The clock of record times and of the file name; null means the system's local time.</summary>
    internal static TimeProvider Clock;

    /// <summary>Opens the log file (path, append); null means a plain file stream.</summary>
    internal static Func<string, bool, Stream> OpenStream;

    /// <summary>Milliseconds between two batches of the writer thread.</summary>
    internal static int WriteInterval = 200;

    public static void LogDebug(string format, object[] objs) => LogFormat(3, format, 5, null, null, null, objs);
    public static void LogDebug(string format) => LogInfo(3, format);
    public static void LogDebug(string format, object p0) => LogFormat(3, format, 1, p0, null, null, null);
    public static void LogDebug(string format, object p0, object p1) => LogFormat(3, format, 2, p0, p1, null, null);
    public static void LogDebug(string format, object p0, object p1, object p2) => LogFormat(3, format, 3, p0, p1, p2, null);

    public static void LogWarning(string format, object[] objs) => LogFormat(2, format, 5, null, null, null, objs);
    public static void LogWarning(string format) => LogInfo(2, format);
    public static void LogWarning(string format, object p0) => LogFormat(2, format, 1, p0, null, null, null);
    public static void LogWarning(string format, object p0, object p1) => LogFormat(2, format, 2, p0, p1, null, null);
    public static void LogWarning(string format, object p0, object p1, object p2) => LogFormat(2, format, 3, p0, p1, p2, null);

    public static void LogError(string format, object[] objs) => LogFormat(0, format, 5, null, null, null, objs);
    public static void LogError(string format) => LogInfo(0, format);
    public static void LogError(string format, object p0) => LogFormat(0, format, 1, p0, null, null, null);
    public static void LogError(string format, object p0, object p1) => LogFormat(0, format, 2, p0, p1, null, null);
    public static void LogError(string format, object p0, object p1, object p2) => LogFormat(0, format, 3, p0, p1, p2, null);

    /// <summary>Logs "Message:{0} StackTrace:{1} Source:{2}" at level Exception; a null exception throws.</summary>
    public static void LogException(Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        LogFormat(4, "Message:{0} StackTrace:{1} Source:{2}", 3, ex.Message, ex.StackTrace, ex.Source, null);
    }

    private static void LogInfo(int level, string text)
    {
        if (!IsHas) return;
        var inst = sInstance;
        if (inst == null) return;
        _LogCallback_?.Invoke(text, string.Empty, (LogType)level);
        inst.Log(level, text);
    }

    // A null text writes an empty message.
    private void Log(int level, string text) => Enqueue(level, text ?? string.Empty, null);

    // The formatting forms: the text is formatted on the caller's thread, with the caller's culture;
    // a malformed format throws to the caller and queues nothing.
    private static void LogFormat(int level, string format, int argc, object p0, object p1, object p2, object[] objs)
    {
        if (!IsHas) return;
        var inst = sInstance;
        if (inst == null) return;

        // Formatted before a record is taken: a malformed format queues nothing.
        var parsed = format != null && (argc != 5 || objs != null) ? Parsed(format) : null;
        if (parsed != null && _LogCallback_ == null && argc <= 3)
        {
            if (parsed.pieces != null && parsed.maxArg < argc && p0 is null or string && p1 is null or string && p2 is null or string)
            {
                inst.EnqueuePieces(level, parsed.pieces, (string)p0, (string)p1, (string)p2);
                return;
            }
            if (Plain(p0) && Plain(p1) && Plain(p2) && TryLogPlain(inst, level, parsed.parsed, argc, p0, p1, p2)) return;
        }
        var sb = TakeScratch();
        try
        {
            Format(sb, parsed, format, argc, p0, p1, p2, objs);
            var hook = _LogCallback_;
            if (hook != null) hook(sb.ToString(), string.Empty, (LogType)level);
            inst.Enqueue(level, null, sb);
        }
        finally
        {
            GiveScratch(sb);
        }
    }

    // Arguments whose formatting has no effect but its text: a line of them that does not fit the stack buffer
    // may be formatted again on the builder path.
    private static bool Plain(object o) => o is null or string or int or long or float or double or bool or uint or ulong
        or short or ushort or byte or sbyte or char or decimal;

    // A line of plain arguments is formatted on the stack and copied once into the thread's block, without the
    // scratch builder (LoggerBench: the caller's cost per line).
    [SkipLocalsInit]
    private static bool TryLogPlain(Logger inst, int level, CompositeFormat parsed, int argc, object p0, object p1, object p2)
    {
        Span<char> buf = stackalloc char[512];
        int n;
        bool ok = argc switch
        {
            1 => buf.TryWrite(null, parsed, out n, p0),
            2 => buf.TryWrite(null, parsed, out n, p0, p1),
            _ => buf.TryWrite(null, parsed, out n, p0, p1, p2),
        };
        if (!ok) return false;
        inst.Enqueue(level, buf.Slice(0, n));
        return true;
    }

    // One scratch builder per thread; a log call made while it is in use (from an argument's
    // ToString or from the hook) gets a builder of its own.
    [ThreadStatic] private static System.Text.StringBuilder t_scratch;

    private static System.Text.StringBuilder TakeScratch()
    {
        var sb = t_scratch;
        if (sb == null) return new System.Text.StringBuilder(256);
        t_scratch = null;
        sb.Clear();
        return sb;
    }

    private static void GiveScratch(System.Text.StringBuilder sb)
    {
        // One very long message should not pin a large buffer on its thread.
        if (sb.Capacity > 16 * 1024) return;
        t_scratch = sb;
    }

    /// <summary>Receives the engine's log messages, from any thread.</summary>
    private static void LogCallback(string condition, string stackTrace, LogType type)
    {
        if (!IsHas) return;
        var inst = sInstance;
        if (inst == null) return;
        var sb = TakeScratch();
        sb.Append("condition:").Append(condition).Append(", stackTrace:").Append(stackTrace);
        inst.Enqueue((int)type, null, sb);
        GiveScratch(sb);
    }

    private static DateTime Now()
    {
        var clock = Clock;
        return clock == null ? DateTime.Now : clock.GetLocalNow().DateTime;
    }

    private static DateTime UtcNow()
    {
        var clock = Clock;
        return clock == null ? DateTime.UtcNow : clock.GetUtcNow().UtcDateTime;
    }

    // Writer thread only: the zone offset is looked up once per quarter hour of UTC time, since
    // offsets change only at such boundaries.
    private long m_offsetBucket = long.MinValue;
    private TimeSpan m_offset;

    private DateTime ToLocal(DateTime utc)
    {
        long bucket = utc.Ticks / (TimeSpan.TicksPerMinute * 15);
        if (bucket != m_offsetBucket)
        {
            var zone = Clock?.LocalTimeZone ?? TimeZoneInfo.Local;
            m_offset = zone.GetUtcOffset(utc);
            m_offsetBucket = bucket;
        }
        return new DateTime(utc.Ticks + m_offset.Ticks, DateTimeKind.Local);
    }

    // Writer thread only: the time of the last record as written, reused while the millisecond repeats.
    private readonly char[] m_time = new char[64];
    private readonly byte[] m_timeBytes = new byte[64 * 3];
    private int m_timeLength;
    private long m_timeMs = long.MinValue;

    // Writer thread only: record lines are encoded here and handed to the file stream in large pieces, past the text
    // writer, which has written everything before them (its preamble, the banner) by then.
    private readonly byte[] m_lines = new byte[64 * 1024];
    private int m_lineCount;

    // "tid:{3} {0}:{1} {2}\r\n": the thread and level part comes from the lane, the time part is shared.
    private void WriteRecord(LaneReader lane, Chunk c, in Entry r)
    {
        if (r.level != lane.headLevel || r.threadId != lane.headTid)
        {
            lane.headLevel = r.level;
            lane.headTid = r.threadId;
            int n = FormatHead(lane.head, r.threadId, r.level);
            lane.headLength = Encoding.UTF8.GetBytes(lane.head.AsSpan(0, n), lane.headBytes);
        }
        long ms = r.utcTicks / TimeSpan.TicksPerMillisecond;
        if (ms != m_timeMs)
        {
            m_timeMs = ms;
            int n = FormatTime(m_time, ToLocal(new DateTime(r.utcTicks, DateTimeKind.Utc)));
            m_timeLength = Encoding.UTF8.GetBytes(m_time.AsSpan(0, n), m_timeBytes);
        }

        int head = lane.headLength;
        int time = m_timeLength;
        var text = c.chars.AsSpan(r.start, r.length);
        // At most three bytes for each UTF-16 unit.
        int need = head + time + text.Length * 3 + 2;
        if (need > m_lines.Length - m_lineCount)
        {
            FlushLines();
            if (need > m_lines.Length)
            {
                WriteLongRecord(lane.headBytes.AsSpan(0, head), m_timeBytes.AsSpan(0, time), text);
                return;
            }
        }
        var line = m_lines.AsSpan(m_lineCount);
        lane.headBytes.AsSpan(0, head).CopyTo(line);
        m_timeBytes.AsSpan(0, time).CopyTo(line.Slice(head));
        int at = head + time;
        // Unpaired surrogates become U+FFFD, as the text writer's encoding writes them.
        Utf8.FromUtf16(text, line.Slice(at), out _, out int written);
        at += written;
        line[at++] = (byte)'\r';
        line[at++] = (byte)'\n';
        m_lineCount += at;
    }

    // A record longer than the line buffer, encoded in pieces; a surrogate pair is never split between two.
    private void WriteLongRecord(ReadOnlySpan<byte> head, ReadOnlySpan<byte> time, ReadOnlySpan<char> text)
    {
        head.CopyTo(m_lines);
        time.CopyTo(m_lines.AsSpan(head.Length));
        m_lineCount = head.Length + time.Length;
        while (true)
        {
            var status = Utf8.FromUtf16(text, m_lines.AsSpan(m_lineCount), out int read, out int written);
            m_lineCount += written;
            text = text.Slice(read);
            if (status == OperationStatus.Done) break;
            FlushLines();
        }
        if (m_lines.Length - m_lineCount < 2) FlushLines();
        m_lines[m_lineCount++] = (byte)'\r';
        m_lines[m_lineCount++] = (byte)'\n';
    }

    private void FlushLines()
    {
        if (m_lineCount == 0) return;
        m_streamWriter.BaseStream.Write(m_lines, 0, m_lineCount);
        m_lineCount = 0;
    }

    // "tid:{3} {0}:", written without building strings.
    private static int FormatHead(Span<char> buf, int threadId, int level)
    {
        int n = 0;
        Put(buf, ref n, "tid:");
        PutInt(buf, ref n, threadId);
        buf[n++] = ' ';
        if ((uint)level < (uint)s_levelNames.Length) Put(buf, ref n, s_levelNames[level]);
        else PutInt(buf, ref n, level);
        buf[n++] = ':';
        return n;
    }

    // The time as "y-M-d,h:m:s ms" and a space, written without building strings.
    private static int FormatTime(Span<char> buf, DateTime t)
    {
        int n = 0;
        PutInt(buf, ref n, t.Year); buf[n++] = '-';
        PutInt(buf, ref n, t.Month); buf[n++] = '-';
        PutInt(buf, ref n, t.Day); buf[n++] = ',';
        PutInt(buf, ref n, t.Hour); buf[n++] = ':';
        PutInt(buf, ref n, t.Minute); buf[n++] = ':';
        PutInt(buf, ref n, t.Second); buf[n++] = ' ';
        PutInt(buf, ref n, t.Millisecond); buf[n++] = ' ';
        return n;
    }

    private static void Put(Span<char> buf, ref int n, string s)
    {
        s.AsSpan().CopyTo(buf.Slice(n));
        n += s.Length;
    }

    private static void PutInt(Span<char> buf, ref int n, int value)
    {
        value.TryFormat(buf.Slice(n), out int written);
        n += written;
    }

    private void ReportWriteError(Exception ex)
    {
        if (m_writeFailed) return;
        m_writeFailed = true;
        try { EngineLog.Error((object)("Logger cannot write " + logfile + ": " + ex.Message)); }
        catch (Exception) { }
    }
}
