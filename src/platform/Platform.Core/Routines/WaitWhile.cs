namespace Engine;

/// <summary>Holds a routine while the predicate answers true.</summary>
public sealed class WaitWhile : WaitInstruction
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate) => _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));

    public override bool KeepWaiting => _predicate();
}
