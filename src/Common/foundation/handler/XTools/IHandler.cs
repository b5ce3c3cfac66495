namespace XTools;

/// <summary>A stored call that answers whether it wants to be called again (frame-list entries).</summary>
public interface IHandler
{
    bool OnCall();
}
