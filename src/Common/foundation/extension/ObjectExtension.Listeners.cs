using Engine;

public static partial class ObjectExtension
{
    private static readonly Action s_nothing = () => { };

    /// <summary>
    /// Makes <paramref name="call"/> the only listener of <paramref name="f"/>: removes its run-time listeners and
    /// switches every authored listener off.
    /// </summary>
    public static void SetListener(this UiEvent f, Action call)
    {
        f.RemoveAllListeners();
        f.DisableAllPersistentListeners();
        f.AddListener(call);
    }

    /// <summary>Makes <paramref name="call"/> the only run-time listener of <paramref name="f"/>; authored listeners stay as they are.</summary>
    public static void SetListener<T>(this UiEvent<T> f, Action<T> call)
    {
        f.RemoveAllListeners();
        f.AddListener(call);
    }

    /// <summary>
    /// Adds <paramref name="fun"/> for <paramref name="count"/> firings (for good when the count is 0 or less)
    /// and answers the listener added, with which the caller may remove it. A null callback adds nothing and
    /// answers a shared callback that does nothing.
    /// </summary>
    public static Action AddListener(this UiEvent f, Action fun, int count)
    {
        if (fun == null) return s_nothing;
        if (count <= 0)
        {
            f.AddListener(fun);
            return fun;
        }
        var counting = new CountingListener(f, fun, count);
        f.AddListener(counting.Call);
        return counting.Call;
    }

    /// <summary>The one-argument form of <see cref="AddListener(UiEvent, Action, int)"/>.</summary>
    public static Action<T> AddListener<T>(this UiEvent<T> f, Action<T> fun, int count)
    {
        if (fun == null) return Nothing<T>.Call;
        if (count <= 0)
        {
            f.AddListener(fun);
            return fun;
        }
        var counting = new CountingListener<T>(f, fun, count);
        f.AddListener(counting.Call);
        return counting.Call;
    }

    private static class Nothing<T>
    {
        public static readonly Action<T> Call = _ => { };
    }

    private sealed class CountingListener
    {
        private readonly UiEvent m_event;
        private readonly Action m_fun;
        private int m_count;

        public readonly Action Call;

        public CountingListener(UiEvent e, Action fun, int count)
        {
            m_event = e;
            m_fun = fun;
            m_count = count;
            Call = OnCall;
        }

        private void OnCall()
        {
            try
            {
                m_fun();
            }
            finally
            {
                if (--m_count <= 0) m_event.RemoveListener(Call);
            }
        }
    }

    private sealed class CountingListener<T>
    {
        private readonly UiEvent<T> m_event;
        private readonly Action<T> m_fun;
        private int m_count;

        public readonly Action<T> Call;

        public CountingListener(UiEvent<T> e, Action<T> fun, int count)
        {
            m_event = e;
            m_fun = fun;
            m_count = count;
            Call = OnCall;
        }

        private void OnCall(T arg)
        {
            try
            {
                m_fun(arg);
            }
            finally
            {
                if (--m_count <= 0) m_event.RemoveListener(Call);
            }
        }
    }
}
