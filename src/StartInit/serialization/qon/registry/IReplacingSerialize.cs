namespace qon;

/// <summary>A serializer whose reads always replace the value (primitives, enums): readers need not fetch the old one.</summary>
internal interface IReplacingSerialize
{
}
