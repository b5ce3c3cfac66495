namespace CommonBase;

/// <summary>An event that files connections.</summary>
public interface IEvent
{
    /// <summary>Removes <paramref name="x"/> (by identity); answers whether it was there.</summary>
    bool unsubscribe(IConnection x);
}
