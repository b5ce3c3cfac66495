namespace Network.Protocol;

/// <summary>Base of every message class.</summary>
public class ProtoBase
{
    /// <summary>A copy of the message; none in the base.</summary>
    public virtual object clone() => null;
}
