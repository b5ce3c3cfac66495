namespace Engine;

/// <summary>
/// Handle of an asynchronous engine operation. A routine may yield it to wait until it is done.
/// <see cref="Completed"/> is raised on the main thread when it finishes (at once for a late subscriber).
/// </summary>
public class AsyncOp : WaitInstruction
{
    private Action<AsyncOp>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>0 to 1; 1 when done.</summary>
    public float Progress { get; protected set; }

    /// <summary>Null on success, else what went wrong.</summary>
    public string? Error { get; private set; }

    /// <summary>Order hint among pending operations (higher first); kept for callers that set it.</summary>
    public int Priority { get; set; }

    public override bool KeepWaiting => !IsDone;

    public event Action<AsyncOp> Completed
    {
        add
        {
            if (IsDone) { value(this); return; }
            _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the operation done and raises <see cref="Completed"/>.</summary>
    protected internal void Complete(string? error = null)
    {
        if (IsDone) return;
        Error = error;
        Progress = 1f;
        IsDone = true;
        Action<AsyncOp>? handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        try
        {
            handlers(this);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    protected internal void SetProgress(float progress) => Progress = Mathf.Clamp01(progress);
}
