namespace Tarn;

/// <summary>A <see cref="TryAgainTask"/> whose three operations are delegates.</summary>
public class DTATask : TryAgainTask
{
    public delegate ASyncOperation OnCreateTask();

    readonly OnCreateTask mCreateTask;
    readonly Action<ASyncOperation> mOnUpdateTask;
    readonly Action<DTATask> mOnErrorTask;

    /// <param name="error">May be null: a failed attempt is then followed by the next one at once.</param>
    public DTATask(OnCreateTask task, Action<ASyncOperation> up, Action<DTATask> error)
    {
        mCreateTask = task;
        mOnUpdateTask = up;
        mOnErrorTask = error;
    }

    public override ASyncOperation CreateTask() => mCreateTask();

    public override void UpdateTask(ASyncOperation task) => mOnUpdateTask?.Invoke(task);

    public override void TaskError(ASyncOperation task)
    {
        if (mOnErrorTask != null) mOnErrorTask(this);
        else isRun = true;
    }
}
