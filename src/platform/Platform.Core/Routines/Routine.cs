using System.Collections;

namespace Engine;

/// <summary>
/// Handle of a running routine, an iterator stepped by the engine.
/// </summary>
/// <remarks>
/// Rules: the first step runs at once inside <see cref="Behaviour.StartRoutine"/>. Yielding null or a number
/// continues on the next frame's routine phase. Yielding an <see cref="IEnumerator"/> runs it nested at once, to its
/// end, and the outer routine continues in the same step when it ends. Yielding a <see cref="Routine"/> waits until
/// that routine is done (continuing at once if it already is). Yielding a <see cref="WaitInstruction"/> waits while
/// it keeps waiting, asked from the next frame on. Any other value continues on the next frame, after
/// <see cref="TranslateYield"/> had its say. An exception ends the routine (nested ones included) and is logged as
/// <see cref="LogType.Exception"/>. Routines stop when their behaviour is disabled, deactivated or destroyed.
/// </remarks>
public sealed class Routine
{
    private IEnumerator[] _stack = new IEnumerator[4];
    private int _depth;
    internal readonly Behaviour? _owner;
    internal int _resumeFrame;
    private Routine? _waitRoutine;
    private WaitInstruction? _waitInstruction;
    private double _waitUntil = double.NegativeInfinity;
    private bool _waitRealtime;
    private bool _done;

    internal Routine(Behaviour? owner, IEnumerator root)
    {
        _owner = owner;
        _stack[0] = root;
        _depth = 1;
    }

    /// <summary>
    /// Maps a yielded value the engine does not know to one it does (an instruction, a routine, an iterator),
    /// or answers null to continue on the next frame. Lets other code give meaning to its own marker objects.
    /// </summary>
    public static Func<object, object?>? TranslateYield { get; set; }

    /// <summary>True once the routine ended, was stopped or failed.</summary>
    public bool IsDone => _done;

    /// <summary>The behaviour that runs it, or null for an engine routine.</summary>
    public Behaviour? Owner => _owner;

    internal IEnumerator? Root => _depth > 0 ? _stack[0] : null;

    /// <summary>Stops the routine; it is not stepped again.</summary>
    public void Stop()
    {
        if (_done) return;
        Finish();
    }

    private void Finish()
    {
        _done = true;
        Array.Clear(_stack, 0, _depth);
        _depth = 0;
        _waitRoutine = null;
        _waitInstruction = null;
        _owner?.ForgetRoutine(this);
    }

    /// <summary>Whether the routine should step now; asks its wait instruction.</summary>
    internal bool IsReady(int frame)
    {
        if (_done || frame < _resumeFrame) return false;
        if (_waitRoutine is not null)
        {
            if (!_waitRoutine._done) return false;
            _waitRoutine = null;
        }
        if (_waitInstruction is not null)
        {
            bool keep;
            try
            {
                keep = _waitInstruction.KeepWaiting;
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                Finish();
                return false;
            }
            if (keep) return false;
            _waitInstruction = null;
        }
        if (!double.IsNegativeInfinity(_waitUntil))
        {
            double now = _waitRealtime ? Time.RealtimeSinceStartupAsDouble : Time.Now;
            if (now < _waitUntil) return false;
            _waitUntil = double.NegativeInfinity;
        }
        return true;
    }

    /// <summary>Runs steps until the routine waits or ends.</summary>
    internal void Advance()
    {
        while (!_done)
        {
            IEnumerator top = _stack[_depth - 1];
            bool moved;
            object? current;
            try
            {
                moved = top.MoveNext();
                current = moved ? top.Current : null;
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                Finish();
                return;
            }
            if (_done) return;
            if (!moved)
            {
                _stack[--_depth] = null!;
                if (_depth == 0)
                {
                    Finish();
                    return;
                }
                continue;
            }
            if (Wait(current, 0)) return;
        }
    }

    /// <summary>Applies a yielded value; true when the routine now waits, false to step on at once.</summary>
    private bool Wait(object? value, int translations)
    {
        int next = World.NextFrame;
        switch (value)
        {
            case null:
                _resumeFrame = next;
                return true;
            case WaitForSeconds w:
                _waitUntil = Time.Now + w.Seconds;
                _waitRealtime = false;
                _resumeFrame = next;
                return true;
            case WaitForSecondsRealtime wr:
                _waitUntil = Time.RealtimeSinceStartupAsDouble + wr.Seconds;
                _waitRealtime = true;
                _resumeFrame = next;
                return true;
            case WaitInstruction wi:
                _waitInstruction = wi;
                _resumeFrame = next;
                return true;
            case Routine r:
                if (r._done || ReferenceEquals(r, this)) return r._done ? false : Wait(null, translations);
                _waitRoutine = r;
                _resumeFrame = World.NextFrame - 1;
                return true;
            case IEnumerator e:
                Push(e);
                return false;
        }
        if (translations < 4 && value is not (int or float or double or long) && TranslateYield is { } translate)
        {
            object? mapped;
            try
            {
                mapped = translate(value);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
                mapped = null;
            }
            if (mapped is not null && !ReferenceEquals(mapped, value)) return Wait(mapped, translations + 1);
        }
        _resumeFrame = next;
        return true;
    }

    private void Push(IEnumerator e)
    {
        if (_depth == _stack.Length) Array.Resize(ref _stack, _depth * 2);
        _stack[_depth++] = e;
    }
}
