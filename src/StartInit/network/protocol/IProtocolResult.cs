namespace Network.Protocol;

/// <summary>Marker of protocol results (implemented by the game logic).</summary>
public interface IProtocolResult
{
}
