namespace Engine;

/// <summary>Asks for a non-public field to be stored with its object as public fields are.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
