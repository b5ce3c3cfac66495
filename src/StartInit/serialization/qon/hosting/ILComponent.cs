using Engine;

namespace qon;

/// <summary>
/// A component that carries the stored state of one script object (<see cref="customizeData"/>). Once the engine
/// has restored the component's fields (scene load, instantiation), the script object is created, filled from the
/// stored bytes and handed this component through its property "hostObj".
/// </summary>
public class ILComponent : Behaviour, ISerializationCallback
{
    /// <summary>True from the application's quit on, for every component.</summary>
    public static bool isQuit;

    public CustomizeData customizeData = new();

    /// <summary>The handle on the script object, made on demand.</summary>
    public RefType refType => customizeData.GetRefType(this);

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize() => customizeData.OnAfterDeserialize(this);

    protected override void OnQuit() => isQuit = true;
}
