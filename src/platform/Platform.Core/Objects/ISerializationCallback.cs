namespace Engine;

/// <summary>
/// A component told around the copying of its stored fields: before a tree it belongs to is copied (a template
/// snapshot, an instantiation, a scene load), and on the copy once every component of the new tree has its
/// fields (references inside the tree already pointed at the copies), before the copy's hooks run.
/// </summary>
public interface ISerializationCallback
{
    void OnBeforeSerialize();

    void OnAfterDeserialize();
}
