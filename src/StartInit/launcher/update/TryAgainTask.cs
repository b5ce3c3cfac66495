using System.Collections;

namespace Tarn;

/// <summary>
/// Runs an operation again after each failure: <see cref="Begin"/> makes an attempt with
/// <see cref="CreateTask"/>, reports it each frame through <see cref="UpdateTask"/>, and on an error
/// calls <see cref="TaskError"/> and waits until <see cref="isRun"/> is set for the next attempt.
/// Attempts are unlimited; the routine ends with the first attempt that succeeds.
/// </summary>
public abstract class TryAgainTask : ASyncOperation
{
    volatile bool _isRun = true;

    /// <summary>Make the next attempt (set by the error handler, or by a button it shows).</summary>
    public bool isRun
    {
        get => _isRun;
        set => _isRun = value;
    }

    /// <summary>The attempt in progress.</summary>
    public ASyncOperation Current { get; private set; }

    public abstract ASyncOperation CreateTask();

    public abstract void UpdateTask(ASyncOperation task);

    public abstract void TaskError(ASyncOperation task);

    /// <summary>The retry loop; each step is one frame.</summary>
    public IEnumerator Begin()
    {
        isRun = true;
        while (true)
        {
            while (!isRun) yield return null;
            progress = 0;
            isRun = false;
            Current = CreateTask();
            while (true)
            {
                var task = Current;
                if (task.isDone)
                {
                    if (string.IsNullOrEmpty(task.error))
                    {
                        isDone = true;
                        yield break;
                    }
                    TaskError(task);
                    break;
                }
                progress = task.progress;
                UpdateTask(task);
                yield return null;
            }
        }
    }
}
