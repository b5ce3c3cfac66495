namespace Kp.UI.State;

/// <summary>A state root for subclasses that manage their state themselves.</summary>
public class CustomState : StateRoot
{
}
