using Engine;

/// <summary>An empty marker component.</summary>
public class iPhoneXNo : Behaviour
{
}
