/*
 * Checks that CustomRandom2 reproduces fixed number sequences and that its derived values follow
 * from the raw next(bits) draws. Several tests run two generators with equal seeds side by side,
 * one making raw draws and the other the derived value, so both must consume the same draws in the
 * same order. The constructor scrambles its seed, while the Seed property reads and writes the raw
 * state.
 */
namespace Common.Tests.Foundation.Checksum;

public class CustomRandom2Tests
{
    // Reference values of the 48-bit generator with these constants, as published for the drand48 family:
    // srand48(s) sets the state to (s << 16) | 0x330E, lrand48 answers the top 31 bits, mrand48 the top 32.
    [Fact]
    public void RawStateFollowsTheDrand48Reference()
    {
        // The initializer runs after the constructor, so this raw state replaces the scrambled one
        // made from 0.
        var r = new CustomRandom2(0) { Seed = (12345L << 16) | 0x330E };
        Assert.Equal(new[] { 483889296, 1973930609, 444188209, 1556452597, 1572385691 },
            Enumerable.Range(0, 5).Select(_ => r.next(31)));

        r.Seed = 0x330E;
        Assert.Equal(new[] { 733700828, -1074162815, 413913109, -556347614, -1815467615 },
            Enumerable.Range(0, 5).Select(_ => r.nextInt()));
    }

    [Theory]
    [InlineData(0L, new[] { -1155484576, -723955400, 1033096058 }, 0.730967787376657)]
    [InlineData(42L, new[] { -1170105035, 234785527, -1360544799 }, 0.7275636800328681)]
    public void ScrambledSeedsGiveTheKnownSequences(long seed, int[] ints, double firstDouble)
    {
        var r = new CustomRandom2(seed);
        Assert.Equal(ints, new[] { r.nextInt(), r.nextInt(), r.nextInt() });
        // A fresh generator is needed, because r has already moved on by three draws.
        Assert.Equal(firstDouble, new CustomRandom2(seed).nextDouble());
        Assert.Equal(CustomRandom2.initialScramble(seed), new CustomRandom2(seed).Seed);
    }

    [Fact]
    public void StaticNextLooksAheadWithoutChangingAnything()
    {
        var r = new CustomRandom2(7);
        long state = r.Seed;
        int ahead = CustomRandom2.next(state);
        Assert.Equal(state, r.Seed);
        Assert.Equal(ahead, r.next(32));
    }

    [Fact]
    public void SameSeedSameSequenceAndSeedCarriesOver()
    {
        var a = new CustomRandom2(99);
        var b = new CustomRandom2(99);
        for (int i = 0; i < 20; i++)
            Assert.Equal(a.nextLong(), b.nextLong());

        // Setting Seed discards the state made from 1, so c goes on from where a stands after its
        // 20 longs. From here both must make the same calls in step.
        var c = new CustomRandom2(1) { Seed = a.Seed };
        Assert.Equal(a.nextDouble(), c.nextDouble());
        Assert.Equal(a.nextFloat(), c.nextFloat());
        Assert.Equal(a.nextBoolean(), c.nextBoolean());
        Assert.Equal(a.nextUInt(), c.nextUInt());
    }

    [Fact]
    public void DerivedValuesAreMadeFromTheDocumentedDraws()
    {
        var r = new CustomRandom2(5);
        var s = new CustomRandom2(5);
        // Operands are evaluated left to right, so the first draw is the high half. The second is
        // added as a signed int: a high half of 1 and a low half of -1 give 4294967295, not a
        // plain joining of bits.
        Assert.Equal(((long)s.next(32) << 32) + s.next(32), r.nextLong());
        // 16777216 is 2 to the 24th, so a 24-bit draw lands in 0 up to but not including 1.
        Assert.Equal(s.next(24) / 16777216f, r.nextFloat());
        Assert.Equal(s.next(1) != 0, r.nextBoolean());
        Assert.Equal(unchecked((uint)s.next(32)), r.nextUInt());
    }

    [Fact]
    public void NextBytesTakesFourBytesPerDrawLowestFirst()
    {
        var bytes = new byte[6];
        new CustomRandom2(3).nextBytes(bytes);
        var s = new CustomRandom2(3);
        // Six bytes need two draws; the upper two bytes of the second are dropped.
        int first = s.next(32), second = s.next(32);
        Assert.Equal(new[] { (byte)first, (byte)(first >> 8), (byte)(first >> 16), (byte)(first >> 24), (byte)second, (byte)(second >> 8) }, bytes);
    }

    [Fact]
    public void BoundedIntsStayInRange()
    {
        var r = new CustomRandom2(11);
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(0, r.nextInt(1));
            int v = r.nextInt(7);
            Assert.InRange(v, 0, 6);
        }

        // A power of two takes the top bits of one 31-bit draw.
        var p = new CustomRandom2(11);
        var q = new CustomRandom2(11);
        // Shifting 31 bits right by 27 leaves the top 4, which is 0 to 15.
        Assert.Equal(q.next(31) >> 27, p.nextInt(16));

        // Seed 0 and bound 10 give the known first values.
        var k = new CustomRandom2(0);
        Assert.Equal(new[] { 0, 8, 9, 7 }, new[] { k.nextInt(10), k.nextInt(10), k.nextInt(10), k.nextInt(10) });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void BoundMustBePositive(int bound)
    {
        var ex = Assert.Throws<IndexOutOfRangeException>(() => new CustomRandom2(1).nextInt(bound));
        Assert.Equal("bound must be positive", ex.Message);
    }
}
