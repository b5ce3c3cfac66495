using System.Text;

public partial class Logger
{
    // Producers never share a queue: each thread appends to a lane of its own, whose lock only the writer
    // also takes (to swap the blocks out). Every record takes a number from one counter as it is queued, and
    // the writer merges the lanes by that number, so the file keeps the order in which records were queued,
    // across threads as well, without callers waiting on each other.

    private const int MaxPooledChunks = 64;

    /// <summary>Full blocks a lane may hold before its producer waits for the writer: a thread that logs faster
    /// than the disk takes its records is slowed to the writer's pace instead of growing the queue without bound.</summary>
    private const int MaxReadyChunks = 16;

    private readonly object m_drained = new object();
    private static int s_generation;
    private readonly int m_generation = Interlocked.Increment(ref s_generation);
    private long m_seq;

    [ThreadStatic] private static Lane t_lane;
    [ThreadStatic] private static int t_laneGeneration;

    private readonly List<Lane> m_lanes = new List<Lane>();
    private readonly List<Lane> m_drainLanes = new List<Lane>();
    private readonly Stack<Chunk> m_chunkPool = new Stack<Chunk>();

    private sealed class Lane
    {
        public readonly object gate = new object();
        public readonly Thread owner = Thread.CurrentThread;

        // Under gate: the block being filled and the full ones waiting for the writer.
        public Chunk current;
        public readonly List<Chunk> ready = new List<Chunk>();

        // Writer only: the blocks taken in this drain and the read position in them.
        public readonly List<Chunk> taken = new List<Chunk>();
        public int chunk;
        public int entry;

        public bool IsEmpty => (current == null || current.entryCount == 0) && ready.Count == 0;
    }

    private Lane MyLane()
    {
        var lane = t_lane;
        if (lane != null && t_laneGeneration == m_generation) return lane;
        lane = new Lane();
        lock (m_write_lock) m_lanes.Add(lane);
        t_lane = lane;
        t_laneGeneration = m_generation;
        return lane;
    }

    private Chunk TakeChunk(int length)
    {
        if (length > Chunk.DefaultChars)
            return new Chunk(length, 1);
        lock (m_chunkPool)
        {
            if (m_chunkPool.Count > 0) return m_chunkPool.Pop();
        }
        return new Chunk(Chunk.DefaultChars, Chunk.DefaultEntries);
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
        long ticks = UtcNow().Ticks;
        int tid = Environment.CurrentManagedThreadId;
        var lane = MyLane();
        bool wake = false;
        lock (lane.gate)
        {
            var c = lane.current;
            if (c == null || !c.HasRoom(length))
            {
                if (c != null && c.entryCount > 0)
                {
                    lane.ready.Add(c);
                    // A burst wakes the writer early instead of piling up blocks until the next cycle.
                    wake = true;
                }
                else if (c != null)
                {
                    GiveChunk(c);
                }
                c = lane.current = TakeChunk(length);
            }
            ref Entry e = ref c.Add(Interlocked.Increment(ref m_seq), ticks, level, tid, length);
            var span = c.chars.AsSpan(e.start, length);
            if (text != null) text.AsSpan().CopyTo(span);
            else sb?.CopyTo(0, span, length);
        }
        if (!wake) return;
        m_wake.Set();
        if (lane.ready.Count >= MaxReadyChunks) WaitForWriter(lane);
    }

    private void WaitForWriter(Lane lane)
    {
        // The writer itself logs (its own write errors) and must never wait for itself.
        var writer = m_thread;
        if (writer == null || writer == Thread.CurrentThread || !IsRun) return;
        lock (m_drained)
        {
            while (IsRun && m_thread != null && lane.ready.Count >= MaxReadyChunks)
            {
                m_wake.Set();
                Monitor.Wait(m_drained, 50);
            }
        }
    }

    // Runs under m_file_lock: takes every lane's blocks, writes the records in queue order and gives the
    // blocks back. Answers whether there was anything.
    private bool Drain()
    {
        var lanes = m_drainLanes;
        lanes.Clear();
        lock (m_write_lock)
        {
            for (int i = m_lanes.Count - 1; i >= 0; --i)
            {
                // A lane of a thread that has ended can receive nothing more: drop it once empty.
                var l = m_lanes[i];
                if (!l.owner.IsAlive)
                {
                    bool empty;
                    lock (l.gate) empty = l.IsEmpty;
                    if (empty) m_lanes.RemoveAt(i);
                }
            }
            lanes.AddRange(m_lanes);
        }

        int total = 0;
        for (int i = lanes.Count - 1; i >= 0; --i)
        {
            var lane = lanes[i];
            lock (lane.gate)
            {
                lane.taken.AddRange(lane.ready);
                lane.ready.Clear();
                if (lane.current != null && lane.current.entryCount > 0)
                {
                    lane.taken.Add(lane.current);
                    lane.current = null;
                }
            }
            lane.chunk = 0;
            lane.entry = 0;
            if (lane.taken.Count == 0) lanes.RemoveAt(i);
            else foreach (var c in lane.taken) total += c.entryCount;
        }
        if (total == 0) return false;

        try
        {
            if (m_streamWriter == null)
            {
                if (m_closed) throw new ObjectDisposedException(nameof(Logger));
                Open(true);
            }
            for (int n = 0; n < total; ++n)
            {
                Lane pick = lanes[0];
                if (lanes.Count > 1)
                {
                    long best = long.MaxValue;
                    for (int i = 0; i < lanes.Count; ++i)
                    {
                        var lane = lanes[i];
                        if (lane.chunk >= lane.taken.Count) continue;
                        long seq = lane.taken[lane.chunk].entries[lane.entry].seq;
                        if (seq < best)
                        {
                            best = seq;
                            pick = lane;
                        }
                    }
                }
                var block = pick.taken[pick.chunk];
                WriteRecord(block, in block.entries[pick.entry]);
                if (++pick.entry == block.entryCount)
                {
                    pick.chunk++;
                    pick.entry = 0;
                }
            }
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
        }

        for (int i = 0; i < lanes.Count; ++i)
        {
            var lane = lanes[i];
            foreach (var c in lane.taken) GiveChunk(c);
            lane.taken.Clear();
        }
        lanes.Clear();
        lock (m_drained) Monitor.PulseAll(m_drained);
        return true;
    }

    private void ClearLanes()
    {
        lock (m_write_lock)
        {
            foreach (var lane in m_lanes)
            {
                lock (lane.gate)
                {
                    lane.current = null;
                    lane.ready.Clear();
                }
            }
            m_lanes.Clear();
        }
        lock (m_chunkPool) m_chunkPool.Clear();
    }
}
