using System.Collections;
using System.Runtime.ExceptionServices;

namespace Tarn;

/// <summary>
/// Steps a routine of the start-up and keeps its exception instead of letting it end the routine unseen: the
/// routines it yields are stepped here too (so theirs are kept as well), every other yielded value goes to whoever
/// steps this one. After a failure <see cref="Failure"/> holds the exception, the routine has ended, and
/// <paramref name="onFailure"/>, when given, has been called with it.
/// </summary>
internal sealed class GuardedRoutine(IEnumerator routine, Action<Exception> onFailure = null) : IEnumerator
{
    // Nested routines by depth; a routine that yields one to itself would loop, so the depth has a limit.
    private const int MaxDepth = 64;

    private readonly Stack<IEnumerator> _stack = new([routine]);

    /// <summary>The exception that ended the routine; null while it runs or after it ended well.</summary>
    public Exception Failure { get; private set; }

    /// <summary>True once the routine has ended, well or not.</summary>
    public bool IsDone { get; private set; }

    public object Current { get; private set; }

    public bool MoveNext()
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(e);
                return false;
            }
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                if (_stack.Count >= MaxDepth)
                {
                    Fail(new InvalidOperationException("routines nested deeper than " + MaxDepth));
                    return false;
                }
                _stack.Push(nested);
                continue;
            }
            Current = top.Current;
            return true;
        }
        Current = null;
        IsDone = true;
        return false;
    }

    /// <summary>Throws the routine's exception again, with its own stack trace, when it failed.</summary>
    public void ThrowIfFailed()
    {
        if (Failure != null) ExceptionDispatchInfo.Capture(Failure).Throw();
    }

    public void Reset() => throw new NotSupportedException();

    private void Fail(Exception e)
    {
        _stack.Clear();
        Current = null;
        Failure = e;
        IsDone = true;
        onFailure?.Invoke(e);
    }
}
