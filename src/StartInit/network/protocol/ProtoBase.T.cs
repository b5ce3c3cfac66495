namespace Network.Protocol;

/// <summary>Base of generated message classes: <see cref="Copy"/> is the deep copy the class writes for itself.</summary>
public abstract class ProtoBase<T> : ProtoBase where T : ProtoBase<T>
{
    /// <summary>Called with every copy made through <see cref="clone"/> when set (one hook per message type).</summary>
    public static Action<object> __hot_copy__;

    public override object clone()
    {
        var copy = Clone();
        __hot_copy__?.Invoke(copy);
        return copy;
    }

    public T Clone() => Copy();

    public abstract T Copy();
}
