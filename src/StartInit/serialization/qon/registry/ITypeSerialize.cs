namespace qon;

/// <summary>A value serializer: one encoding, tagged in field records by <see cref="typeFlag"/>.</summary>
public interface ITypeSerialize
{
    /// <summary>The flag of the encoding this serializer writes (see <see cref="TypeFlags"/>).</summary>
    byte typeFlag { get; }

    /// <summary>Writes <paramref name="value"/> (possibly null) without the flag.</summary>
    void WriteTo(object value, IStream ms);

    /// <summary>
    /// Reads one encoding into <paramref name="value"/>, filling the object already there where the encoding
    /// allows, else replacing it (or setting it to null). Malformed data fails with an exception.
    /// </summary>
    void MergeFrom(ref object value, IStream ms);

    /// <summary>Value comparison of two values of the serializer's type.</summary>
    bool IsEquals(object x, object y);
}
