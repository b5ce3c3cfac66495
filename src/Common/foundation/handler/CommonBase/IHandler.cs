namespace CommonBase;

/// <summary>A stored call that returns nothing.</summary>
public interface IHandler
{
    void OnCall();
}
