namespace qon;

/// <summary>
/// On a class or interface: values are stored with their run-time type's full name, so subclasses come back as
/// themselves. Also makes fields of a marked interface or abstract type storable.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = false)]
public sealed class SmartAttribute : Attribute
{
}
