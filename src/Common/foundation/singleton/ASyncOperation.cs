namespace Tarn;

/// <summary>
/// The polled handle of a long operation. A derived operation may run on a pool thread while the
/// main thread polls: the fields are published with volatile writes, and <see cref="isDone"/> is
/// written last, so a reader that sees it true also sees the error and progress written before.
/// </summary>
public class ASyncOperation
{
    private volatile bool _isDone;
    private volatile string _error;
    private volatile float _progress;

    public ASyncOperation()
    {
        _error = null;
        _isDone = false;
        progress = 0f;
    }

    public bool isDone
    {
        get => _isDone;
        protected set => _isDone = value;
    }

    /// <summary>Null while no error.</summary>
    public string error
    {
        get => _error;
        protected set => _error = value;
    }

    public virtual float progress
    {
        get => _progress;
        protected set => _progress = value;
    }

    /// <summary>Ends the operation with an error.</summary>
    protected virtual void error_message(string text)
    {
        error = text;
        isDone = true;
    }
}
