namespace CommonBase;

/// <summary>
/// A fixed-size set of bits. Positions run from 0 to <see cref="Count"/> - 1; one outside raises an
/// index-out-of-range error and leaves the set unchanged. An untyped position must hold an int or an enum value
/// whose underlying type is int.
/// </summary>
public interface IBit
{
    bool Get(object v);

    bool Get(int pos);

    void Set(int pos, bool value);

    void Set(object pos, bool value);

    bool this[int pos] { get; set; }

    bool this[object pos] { get; set; }

    int Count { get; }

    bool isZero { get; }

    void SetZero();

    /// <summary>Sets (true) or clears (false) every bit of the storage, also those past <see cref="Count"/>.</summary>
    void SetAll(bool value);

    IBit Clone();
}
