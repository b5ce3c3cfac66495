namespace Network.Protocol;

/// <summary>Encoder and decoder of one value kind.</summary>
public interface IProxy
{
    /// <summary>Decodes the value whose tag <paramref name="flag"/> has just been read, filling <paramref name="current"/> when it can.</summary>
    object getValue(Context ctx, object current, byte flag);

    /// <summary>Writes the value with its tag.</summary>
    void setValue(Context ctx, object value);
}
