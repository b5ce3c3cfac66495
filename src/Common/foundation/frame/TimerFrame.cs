namespace XTools;

/// <summary>
/// A frame list: callbacks run once per <see cref="Update"/> until they answer false or are cancelled.
/// Entries registered during a run, from inside a callback too, first run at the next run.
/// Main thread only.
/// </summary>
public partial class TimerFrame
{
    private BestList<Frame> m_frameList = new BestList<Frame>();
    private BestList<Frame> m_frameList1 = new BestList<Frame>();

    /// <summary>Stays 0 unless a derived class sets it.</summary>
    public static int frameCount { get; protected set; }

    public Frame Add(System.Func<bool> fun) => Append(new HandlerFunc(fun));

    public Frame Add(System.Action fun) => Append(new Handler(fun));

    public Frame Add<T>(System.Action<T> fun, T obj) => Append(new Handler<T>(fun, obj));

    public Frame Add<T>(System.Func<T, bool> fun, T obj) => Append(new HandlerFunc<T>(fun, obj));

    public Frame Add<T1, T2>(System.Func<T1, T2, bool> fun, T1 t1, T2 t2) => Append(new HandlerFunc<T1, T2>(fun, t1, t2));

    public Frame Add<T1, T2, T3>(System.Func<T1, T2, T3, bool> fun, T1 t1, T2 t2, T3 t3) =>
        Append(new HandlerFunc<T1, T2, T3>(fun, t1, t2, t3));

    /// <summary>One run of the list.</summary>
    public void Update()
    {
        SwapFrameList(ref m_frameList, ref m_frameList1);
        var run = m_frameList1;
        var next = m_frameList;
        // Registrations during the run go to the other list, so the run list neither grows nor moves.
        var items = run.buff;
        int count = run.Count;
        int i = 0;
        while (i < count)
        {
            // One try around the pass instead of one per entry, and the pass in a method of its own so that
            // its index stays in a register (FrameListBench); after an exception the pass goes on with the next
            // entry.
            try
            {
                i = RunFrom(items, i, count, next);
            }
            catch (System.Exception ex)
            {
                i = m_cursor;
                var frame = items[i];
                Log.Exception(ex);
                // A throwing callback of the plain handler answers false like the handler does; any other
                // exception reaches here only for an entry without a handler, which is dropped, not pooled,
                // and so is taken out of the slots the lists keep from earlier runs.
                if (frame.fun is HandlerFunc)
                {
                    ReleaseFree(frame);
                }
                else
                {
                    items[i] = null;
                    var old = next.buff;
                    for (int k = next.Count; k < old.Length; ++k)
                        if (old[k] == frame) old[k] = null;
                }
                ++i;
            }
        }
        // The run list keeps its slots: kept entries come back in the same order, and the next run writes only
        // the slots that change (the entries left there are live or pooled).
        run.ResetSize(0);
    }

    // The entry being run, for the handler in Update.
    private int m_cursor;

    private int RunFrom(Frame[] items, int i, int count, BestList<Frame> next)
    {
        var run = new System.ReadOnlySpan<Frame>(items, 0, count);
        for (; (uint)i < (uint)run.Length; ++i)
        {
            m_cursor = i;
            var frame = run[i];
            if (frame.bCannel)
            {
                ReleaseFree(frame);
                continue;
            }

            bool again;
            // The plain handler's callback is called straight; its answer for a throwing callback (false, logged)
            // is kept in Update. Any other handler, also one put in place of the registered one, answers itself.
            var fun = frame.fun;
            if (fun == frame.direct) again = frame.call();
            else again = fun.OnCall();

            if (again) next.AddOver(frame);
            else ReleaseFree(frame);
        }
        return i;
    }

    private Frame Append(IHandler f)
    {
        var frame = GetEmpty(f);
        m_frameList.Add(frame);
        return frame;
    }

    private static Frame GetEmpty(IHandler f)
    {
        var frame = Buff<Frame>.Get();
        frame.Reset(f);
        return frame;
    }

    private static void ReleaseFree(Frame frame)
    {
        frame.Release();
        Buff<Frame>.Free(frame);
    }

    private static void SwapFrameList(ref BestList<Frame> a, ref BestList<Frame> b)
    {
        var t = a;
        a = b;
        b = t;
    }
}
