namespace Engine;

/// <summary>Holds a routine until the predicate answers true.</summary>
public sealed class WaitUntil : WaitInstruction
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate) => _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));

    public override bool KeepWaiting => !_predicate();
}
