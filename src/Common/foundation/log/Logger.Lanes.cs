using System.Runtime.InteropServices;
using System.Text;

public partial class Logger
{
    // Producers never share a queue: each thread fills blocks of a lane of its own and publishes each record with
    // one ordered store, without a lock; only handing over a full block takes the lane's lock, which the writer also
    // takes to collect the full blocks. Every record takes a number from one counter as it is queued, and the writer
    // merges the lanes by that number, writing a record only once every record numbered before it is written, so the
    // file keeps the order in which records were queued, across threads as well, without callers waiting on each other.

    private const int MaxPooledChunks = 64;

    /// <summary>Full blocks a lane may have handed over and not yet got back before its producer waits for the writer:
    /// a thread that logs faster than the disk takes its records is slowed to the writer's pace instead of growing the
    /// queue without bound.</summary>
    private const int MaxReadyChunks = 16;

    /// <summary>Full blocks of one lane that wake the writer before its next cycle.</summary>
    private const int WakeChunks = MaxReadyChunks / 2;

    private readonly object m_drained = new object();
    private readonly RecordCounter m_seq = new RecordCounter();

    // Writer side, under m_file_lock: the number of the next record to write.
    private long m_nextSeq = 1;

    [ThreadStatic] private static Lane t_lane;

    private readonly List<Lane> m_lanes = new List<Lane>();
    private readonly List<Lane> m_drainLanes = new List<Lane>();
    private readonly Stack<Chunk> m_chunkPool = new Stack<Chunk>();

    /// <summary>The record counter, on a cache line of its own: every producer increments it, nothing else is near it.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 128)]
    private sealed class RecordCounter
    {
        [FieldOffset(64)] public long value;
    }

    private sealed class Lane
    {
        public readonly Logger logger;
        public readonly RecordCounter seq;
        public readonly object gate = new object();
        public readonly Thread owner = Thread.CurrentThread;
        public readonly int threadId = Environment.CurrentManagedThreadId;

        // The producer's block, kept while its thread lives. The writer reads what is published in it; it is replaced
        // before it is handed over, so a block in ready is never current again and only the writer gives blocks back
        // to the pool.
        public Chunk current;

        // Under gate: full blocks, oldest first.
        public readonly List<Chunk> ready = new List<Chunk>();

        // Blocks handed over and not yet given back by the writer.
        public int outstanding;

        // Writer only, in an object of its own so that the writer's stores never touch the producer's cache lines.
        public readonly LaneReader reader = new LaneReader();

        public Lane(Logger logger)
        {
            this.logger = logger;
            seq = logger.m_seq;
        }
    }

    /// <summary>The writer's read position in a lane: the full blocks taken so far, then the producer's current block.</summary>
    private sealed class LaneReader
    {
        public readonly List<Chunk> taken = new List<Chunk>();
        public Chunk open;
        public int openCount;
        public int index;
        public int entry;

        // The block and end of the record at the read position and its number; long.MaxValue when there is none.
        public Chunk block;
        public int end;
        public long headSeq = long.MaxValue;

        // The line's "tid:{3} {0}:" part for this lane's thread and the last level written.
        public readonly char[] head = new char[32];
        public readonly byte[] headBytes = new byte[32 * 3];
        public int headLength;
        public int headLevel = -1;
        public int headTid;

        public int Segments => taken.Count + (open != null ? 1 : 0);
        public Chunk Segment(int i) => i < taken.Count ? taken[i] : open;
        public int End(int i) => i < taken.Count ? taken[i].count : openCount;
    }

    private Lane NewLane()
    {
        var lane = new Lane(this);
        lock (m_write_lock) m_lanes.Add(lane);
        t_lane = lane;
        return lane;
    }

    private Chunk TakeChunk()
    {
        Chunk c = null;
        lock (m_chunkPool)
        {
            if (m_chunkPool.Count > 0) c = m_chunkPool.Pop();
        }
        if (c == null) return new Chunk(Chunk.DefaultChars, Chunk.DefaultEntries);
        c.Claim();
        return c;
    }

    private void GiveChunk(Chunk c)
    {
        if (!c.IsStandard) return;
        c.Reset();
        lock (m_chunkPool)
        {
            if (m_chunkPool.Count < MaxPooledChunks) m_chunkPool.Push(c);
        }
    }

    /// <summary>Queues one record whose text is <paramref name="text"/>, or the builder's text when it is null.</summary>
    private void Enqueue(int level, string text, StringBuilder sb)
    {
        int length = text?.Length ?? sb?.Length ?? 0;
        if (length > Chunk.DefaultChars)
        {
            long ticks = UtcNow().Ticks;
            var lane = t_lane;
            if (lane == null || lane.logger != this) lane = NewLane();
            EnqueueLarge(lane, level, ticks, text, sb, length);
            return;
        }
        if (text != null) Enqueue(level, text.AsSpan());
        else if (sb == null) Enqueue(level, ReadOnlySpan<char>.Empty);
        else
        {
            long ticks = UtcNow().Ticks;
            Span<char> span = Reserve(length, out var lane, out var c, out int start);
            sb.CopyTo(0, span, length);
            Publish(lane, c, ticks, level, start, length);
        }
    }

    /// <summary>Queues one record of a text that fits a block.</summary>
    private void Enqueue(int level, ReadOnlySpan<char> text)
    {
        long ticks = UtcNow().Ticks;
        Span<char> span = Reserve(text.Length, out var lane, out var c, out int start);
        text.CopyTo(span);
        Publish(lane, c, ticks, level, start, text.Length);
    }

    // A format of texts and holes filled with strings (null as nothing), put together in the thread's block: no
    // user code runs, so nothing else can write there meanwhile (LoggerBench: the caller's cost per line).
    private void EnqueuePieces(int level, (string Text, int Arg)[] pieces, string a0, string a1, string a2)
    {
        int length = 0;
        foreach (var (text, arg) in pieces) length += (text ?? (arg == 0 ? a0 : arg == 1 ? a1 : a2))?.Length ?? 0;
        if (length > Chunk.DefaultChars)
        {
            var sb = new StringBuilder(length);
            foreach (var (text, arg) in pieces) sb.Append(text ?? (arg == 0 ? a0 : arg == 1 ? a1 : a2));
            Enqueue(level, null, sb);
            return;
        }
        long ticks = UtcNow().Ticks;
        Span<char> span = Reserve(length, out var lane, out var c, out int start);
        int at = 0;
        foreach (var (text, arg) in pieces)
        {
            string part = text ?? (arg == 0 ? a0 : arg == 1 ? a1 : a2);
            if (part == null) continue;
            part.AsSpan().CopyTo(span.Slice(at));
            at += part.Length;
        }
        Publish(lane, c, ticks, level, start, length);
    }

    // Room for a text of at most a block's size in the calling thread's current block.
    private Span<char> Reserve(int length, out Lane lane, out Chunk c, out int start)
    {
        lane = t_lane;
        if (lane == null || lane.logger != this) lane = NewLane();
        c = lane.current;
        if (c == null || !c.HasRoom(length)) c = NextChunk(lane);
        start = c.charCount;
        return c.chars.AsSpan(start, length);
    }

    private static void Publish(Lane lane, Chunk c, long ticks, int level, int start, int length)
    {
        c.charCount = start + length;

        int n = c.count;
        ref Entry e = ref c.entries[n];
        e.utcTicks = ticks;
        e.level = level;
        e.threadId = lane.threadId;
        e.start = start;
        e.length = length;
        // Numbered last, right before it is published: the writer holds back later numbers until this one shows.
        e.seq = Interlocked.Increment(ref lane.seq.value);
        Volatile.Write(ref c.count, n + 1);
    }

    // The current block is full (or there is none yet): hands it over and starts a fresh one.
    private Chunk NextChunk(Lane lane)
    {
        var full = lane.current;
        var fresh = TakeChunk();
        if (full == null)
        {
            Volatile.Write(ref lane.current, fresh);
            return fresh;
        }
        if (Volatile.Read(ref lane.outstanding) >= MaxReadyChunks) WaitForWriter(lane);
        Volatile.Write(ref lane.current, fresh);
        HandOver(lane, full);
        return fresh;
    }

    // A text larger than a block travels in a block of its own, handed over at once.
    private void EnqueueLarge(Lane lane, int level, long ticks, string text, StringBuilder sb, int length)
    {
        var full = lane.current;
        if (full != null && full.count > 0)
        {
            if (Volatile.Read(ref lane.outstanding) >= MaxReadyChunks) WaitForWriter(lane);
            Volatile.Write(ref lane.current, null);
            HandOver(lane, full);
        }
        if (Volatile.Read(ref lane.outstanding) >= MaxReadyChunks) WaitForWriter(lane);

        var c = new Chunk(length, 1);
        if (text != null) text.AsSpan().CopyTo(c.chars);
        else sb.CopyTo(0, c.chars.AsSpan(), length);
        c.charCount = length;
        ref Entry e = ref c.entries[0];
        e.utcTicks = ticks;
        e.level = level;
        e.threadId = lane.threadId;
        e.start = 0;
        e.length = length;
        e.seq = Interlocked.Increment(ref lane.seq.value);
        Volatile.Write(ref c.count, 1);
        HandOver(lane, c);
    }

    private void HandOver(Lane lane, Chunk full)
    {
        lock (lane.gate) lane.ready.Add(full);
        // A burst wakes the writer early instead of piling up blocks until the next cycle.
        if (Interlocked.Increment(ref lane.outstanding) >= WakeChunks) m_wake.Set();
    }

    private void WaitForWriter(Lane lane)
    {
        // The writer itself logs (its own write errors) and must never wait for itself, nor may a thread that
        // holds the file (release, the exit handlers) wait for the writer that needs it.
        var writer = m_thread;
        if (writer == null || writer == Thread.CurrentThread || !IsRun || Monitor.IsEntered(m_file_lock)) return;
        lock (m_drained)
        {
            while (IsRun && m_thread != null && Volatile.Read(ref lane.outstanding) >= MaxReadyChunks)
            {
                m_wake.Set();
                Monitor.Wait(m_drained, 50);
            }
        }
    }

    // Runs under m_file_lock: takes every lane's full blocks and reads what is published in the current ones,
    // writes the records in queue order and gives the written blocks back. A record is held back while one
    // numbered before it has not been published yet, unless <paramref name="final"/>: then all that is there is
    // written. Answers whether there was anything.
    private bool Drain(bool final)
    {
        var lanes = m_drainLanes;
        lanes.Clear();
        lock (m_write_lock)
        {
            for (int i = m_lanes.Count - 1; i >= 0; --i)
            {
                // A lane of a thread that has ended can receive nothing more: drop it once written.
                var l = m_lanes[i];
                if (!l.owner.IsAlive && IsSpent(l))
                {
                    m_lanes.RemoveAt(i);
                    if (l.current != null) GiveChunk(l.current);
                    l.current = null;
                }
            }
            lanes.AddRange(m_lanes);
        }

        int total = 0;
        for (int i = lanes.Count - 1; i >= 0; --i)
        {
            var lane = lanes[i];
            var r = lane.reader;
            lock (lane.gate)
            {
                r.taken.AddRange(lane.ready);
                lane.ready.Clear();
            }
            // Read after the full blocks: a block handed over since is in neither, and its records hold back later ones.
            var open = Volatile.Read(ref lane.current);
            r.open = open;
            r.openCount = open != null ? Volatile.Read(ref open.count) : 0;
            r.index = 0;
            r.entry = r.Segments > 0 ? r.Segment(0).consumed : 0;
            int available = 0;
            for (int s = 0; s < r.Segments; ++s) available += r.End(s) - r.Segment(s).consumed;
            total += available;
            if (available == 0 && r.taken.Count == 0)
            {
                r.open = null;
                lanes.RemoveAt(i);
            }
        }
        if (total == 0)
        {
            foreach (var lane in lanes) Settle(lane);
            lanes.Clear();
            return false;
        }

        long next = m_nextSeq;
        try
        {
            if (m_streamWriter == null)
            {
                if (m_closed) throw new ObjectDisposedException(nameof(Logger));
                Open(true);
            }
            // The records go to the stream past the text writer: what it holds goes first.
            m_streamWriter.Flush();
            foreach (var lane in lanes) Seek(lane.reader);
            while (true)
            {
                LaneReader pick = null;
                long best = long.MaxValue;
                for (int i = 0; i < lanes.Count; ++i)
                {
                    var r = lanes[i].reader;
                    if (r.headSeq < best)
                    {
                        best = r.headSeq;
                        pick = r;
                    }
                }
                if (pick == null) break;
                if (best > next)
                {
                    if (!final) break;
                    next = best;
                }
                var block = pick.block;
                var entries = block.entries;
                int e = pick.entry;
                if (best < next)
                {
                    // Numbered before records lost with a failed batch: it goes out as it comes.
                    WriteRecord(pick, block, in entries[e]);
                    pick.entry = e + 1;
                    Seek(pick);
                    continue;
                }
                // The lane's records that follow in the queue order go out without looking at the other lanes.
                int end = pick.end;
                do
                {
                    WriteRecord(pick, block, in entries[e]);
                    ++e;
                    ++next;
                } while (e < end && entries[e].seq == next);
                pick.entry = e;
                Seek(pick);
            }
            FlushLines();
            m_streamWriter.Flush();
            m_writeFailed = false;
        }
        catch (Exception ex)
        {
            // The batch is lost; the file is reopened for the next one.
            if (!m_closed) ReportWriteError(ex);
            try { m_streamWriter?.Dispose(); } catch (Exception) { }
            m_streamWriter = null;
            m_reopenNeedsNewLine = true;
            m_lineCount = 0;
            foreach (var lane in lanes) SkipAll(lane.reader);
            next = Math.Max(next, Volatile.Read(ref m_seq.value) + 1);
        }
        m_nextSeq = next;

        foreach (var lane in lanes) Settle(lane);
        lanes.Clear();
        lock (m_drained) Monitor.PulseAll(m_drained);
        return true;
    }

    // Moves the reader to the next record not yet written in this drain and notes its number.
    private static void Seek(LaneReader r)
    {
        int segments = r.Segments;
        while (r.index < segments)
        {
            var c = r.Segment(r.index);
            int end = r.End(r.index);
            if (r.entry < end)
            {
                r.block = c;
                r.end = end;
                r.headSeq = c.entries[r.entry].seq;
                return;
            }
            c.consumed = r.entry;
            if (++r.index < segments) r.entry = r.Segment(r.index).consumed;
        }
        r.block = null;
        r.headSeq = long.MaxValue;
    }

    private static void SkipAll(LaneReader r)
    {
        for (int s = 0; s < r.Segments; ++s) r.Segment(s).consumed = r.End(s);
        r.index = r.Segments;
    }

    // Keeps the read position in the block the reader stopped in and gives back the full blocks written to the end.
    private void Settle(Lane lane)
    {
        var r = lane.reader;
        Seek(r);
        if (r.index < r.Segments) r.Segment(r.index).consumed = r.entry;
        int done = Math.Min(r.index, r.taken.Count);
        for (int i = 0; i < done; ++i)
        {
            GiveChunk(r.taken[i]);
            Interlocked.Decrement(ref lane.outstanding);
        }
        r.taken.RemoveRange(0, done);
        r.open = null;
        r.openCount = 0;
        r.index = 0;
        r.entry = 0;
        r.block = null;
        r.headSeq = long.MaxValue;
    }

    // Under m_write_lock, for a lane whose thread has ended: nothing is left to write.
    private static bool IsSpent(Lane l)
    {
        lock (l.gate)
        {
            if (l.ready.Count > 0) return false;
        }
        var c = l.current;
        return l.reader.taken.Count == 0 && (c == null || c.consumed == Volatile.Read(ref c.count));
    }

    private void ClearLanes()
    {
        lock (m_write_lock)
        {
            foreach (var lane in m_lanes)
            {
                lock (lane.gate) lane.ready.Clear();
                lane.reader.taken.Clear();
            }
            m_lanes.Clear();
        }
        lock (m_chunkPool) m_chunkPool.Clear();
    }
}
