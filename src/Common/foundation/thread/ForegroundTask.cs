namespace XTools;

/// <summary>Yielded by a task on a pool thread to continue on the main thread.</summary>
public class ForegroundTask : Engine.WaitInstruction
{
    public ForegroundTask() { }

    public override bool KeepWaiting => false;
}
