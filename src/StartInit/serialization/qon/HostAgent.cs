namespace qon;

/// <summary>
/// On a class that stands for an engine object (held in its field <c>engineObject</c>): values are stored as a
/// reference to that engine object.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class HostAgent : Attribute
{
}
