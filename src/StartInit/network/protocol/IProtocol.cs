namespace Network.Protocol;

/// <summary>A message that parses itself from bytes (implemented by the game logic).</summary>
public interface IProtocol
{
    void Parse(byte[] bytes);
}
