/// <summary>
/// A seeded 48-bit linear congruential generator (multiplier 0x5DEECE66D, addend 11): a given seed yields the
/// same sequence of every kind of value on every device.
/// </summary>
public class CustomRandom2
{
    private static readonly long multiplier = 0x5DEECE66DL;
    private static readonly long addend = 0xBL;
    private static readonly long mask = (1L << 48) - 1;
    private static readonly double DOUBLE_UNIT = 1.0 / (1L << 53);
    private static readonly string BadBound = "bound must be positive";

    private long seed;

    public CustomRandom2(long seed)
    {
        this.seed = initialScramble(seed);
    }

    /// <summary>The raw 48-bit state; setting it continues from that state without scrambling.</summary>
    public long Seed
    {
        get => seed;
        set => seed = value;
    }

    public static long initialScramble(long seed) => (seed ^ multiplier) & mask;

    /// <summary>Advances the state and answers its top <paramref name="bits"/> bits (as a signed 32-bit value).</summary>
    public int next(int bits)
    {
        seed = unchecked(seed * multiplier + addend) & mask;
        return (int)(seed >>> (48 - bits));
    }

    /// <summary>The value <see cref="next(int)"/> of 32 bits would give from state <paramref name="seed"/>, changing nothing.</summary>
    public static int next(long seed) => (int)((unchecked(seed * multiplier + addend) & mask) >>> 16);

    public void nextBytes(byte[] bytes)
    {
        for (int i = 0, len = bytes.Length; i < len;)
        {
            for (int r = next(32), n = Math.Min(len - i, 4); n-- > 0; r >>= 8)
                bytes[i++] = (byte)r;
        }
    }

    public int nextInt() => next(32);

    public uint nextUInt() => unchecked((uint)next(32));

    /// <summary>A uniform value in [0, <paramref name="bound"/>).</summary>
    /// <exception cref="IndexOutOfRangeException">"bound must be positive" for a bound of 0 or less.</exception>
    public int nextInt(int bound)
    {
        if (bound <= 0)
            throw new IndexOutOfRangeException(BadBound);
        int r = next(31);
        int m = bound - 1;
        if ((bound & m) == 0)
            return (int)((bound * (long)r) >> 31);
        for (int u = r; unchecked(u - (r = u % bound) + m) < 0; u = next(31))
        {
        }
        return r;
    }

    public long nextLong() => ((long)next(32) << 32) + next(32);

    public bool nextBoolean() => next(1) != 0;

    public float nextFloat() => next(24) / (float)(1 << 24);

    public double nextDouble() => (((long)next(26) << 27) + next(27)) * DOUBLE_UNIT;
}
