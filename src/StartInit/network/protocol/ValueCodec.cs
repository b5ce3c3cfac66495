namespace Network.Protocol;

/// <summary>
/// The typed reader and writer of one declared type, made once per type: fields, list elements and map entries
/// of that type are written and read without boxing. A value that arrives in a form other than the type's own is
/// left to the general decoder, so every conversion and every logged failure stays as the proxies make them.
/// </summary>
internal abstract class ValueCodec<T>
{
    public static readonly ValueCodec<T> Instance = (ValueCodec<T>)ValueCodecs.Make(typeof(T));

    /// <summary>True when <see cref="TryRead"/> fills the value it is given (collections append to it).</summary>
    public readonly bool FillsCurrent;

    protected ValueCodec(bool fillsCurrent = false) => FillsCurrent = fillsCurrent;

    /// <summary>Writes the value with its tag, the same bytes as <see cref="Context.setValue"/>.</summary>
    public abstract void Write(Context ctx, T value);

    /// <summary>
    /// Decodes the value after <paramref name="tag"/> when the tag is this type's own form, and answers true (the
    /// value may be none: a missing text reference, an empty map); else reads nothing and answers false.
    /// </summary>
    public abstract bool TryRead(Context ctx, byte tag, T current, out T value);
}
