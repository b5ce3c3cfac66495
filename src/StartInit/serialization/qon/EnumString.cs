namespace qon;

/// <summary>On an enum type: values are stored by name instead of by number.</summary>
[AttributeUsage(AttributeTargets.Enum, Inherited = false)]
public sealed class EnumString : Attribute
{
}
