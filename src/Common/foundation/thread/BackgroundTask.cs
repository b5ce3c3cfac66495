namespace XTools;

/// <summary>Yielded by a task to continue on a pool thread.</summary>
public class BackgroundTask : Engine.WaitInstruction
{
    public BackgroundTask() { }

    public override bool KeepWaiting => false;
}
