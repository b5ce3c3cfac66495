namespace Engine;

/// <summary>
/// A yield value that holds a routine while <see cref="KeepWaiting"/> is true. The engine asks it once per frame
/// in the routine phase, first on the frame after the yield; when it answers false the routine goes on in that step.
/// </summary>
public abstract class WaitInstruction
{
    public abstract bool KeepWaiting { get; }
}
