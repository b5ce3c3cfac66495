/*
 * Checks text-to-enum conversion in two separate classes named Str2Enum, one of them in qon, and
 * the reflection helper StaticRef. The two converters treat letter case and failure differently,
 * so each test states which form it calls. Expected errors are read from a LogCapture, which has
 * to be opened before the call under test. The serializer's logger is static state, and the test
 * that swaps it puts it back.
 */
using StartInit.Tests.Infrastructure;

namespace StartInit.Tests.Serialization;

public class Str2EnumTests
{
    public enum Tier
    {
        Low = 0,
        Mid = 1,
        High = 2,
    }

    /// <summary>
    /// Numbers are taken even when no member has that value, so "99" gives a Tier of 99. Null and
    /// empty text convert to 0 without an error, while "high" logs one because this form wants the
    /// exact name.
    /// </summary>
    [Theory]
    [InlineData("2", 2, false)]
    [InlineData("99", 99, false)]
    [InlineData("High", 2, false)]
    [InlineData("high", 0, true)]
    [InlineData("", 0, false)]
    [InlineData(null, 0, false)]
    public void ToByTypeTakesNumbersAndExactNames(string text, int expected, bool logs)
    {
        using var log = new LogCapture();
        object v = Str2Enum.To(text, typeof(Tier));
        Assert.Equal(expected, Convert.ToInt32(v));
        Assert.Equal(logs, log.Errors.Any());
        if (logs)
            Assert.Equal("type:Tier not find high!", log.Errors.Single());
        // Convert.ToInt32 also turns a null object into 0, so the number alone does not prove that
        // a Tier came back; the type is checked only where the text was accepted.
        if (!string.IsNullOrEmpty(text) && !logs)
            Assert.IsType<Tier>(v);
    }

    [Fact]
    public void GenericFormsIgnoreCaseAndFallBack()
    {
        using var log = new LogCapture();
        Assert.Equal(Tier.High, Str2Enum.To<Tier>("high"));
        // Without a given fallback a miss yields the enum's default, Low, and logs; the
        // two-argument form below returns the caller's value instead.
        Assert.Equal(Tier.Low, Str2Enum.To<Tier>("nope"));
        Assert.Contains(log.Errors, e => e.StartsWith("nope not to ", StringComparison.Ordinal));
        Assert.Equal(Tier.Mid, Str2Enum.To("", Tier.Mid));
        Assert.Equal(Tier.Mid, Str2Enum.To("zzz", Tier.Mid));
        Assert.Equal(Tier.High, Str2Enum.To("HIGH", Tier.Mid));
        Assert.True(Str2Enum.To("mid", out Tier t));
        Assert.Equal(Tier.Mid, t);
        Assert.False(Str2Enum.To("zzz", out Enum e, typeof(Tier)));
        Assert.Null(e);
    }

    [Fact]
    public void SerializerTryParseIsCaseSensitiveAndRejectsBadNumbers()
    {
        Assert.True(qon.Str2Enum.TryParse("High", typeof(Tier), out var t));
        Assert.Equal(Tier.High, t);
        Assert.False(qon.Str2Enum.TryParse("high", typeof(Tier), out t));
        Assert.Null(t);
        Assert.True(qon.Str2Enum.TryParse("7", typeof(Tier), out t));
        // The inner cast unboxes to Tier and the outer one converts to int. 7 is accepted although
        // Tier defines only 0 to 2.
        Assert.Equal(7, (int)(Tier)t);
        // An unknown name returns false, but text that starts as a number and is not one throws.
        Assert.Throws<FormatException>(() => qon.Str2Enum.TryParse("5x", typeof(Tier), out _));
    }

    [Fact]
    public void SilencedSerializerLogNeverFails()
    {
        // The logger is shared by the whole process, so the finally block must restore it or later
        // tests would run with logging silenced.
        var old = qon.L.active;
        try
        {
            qon.L.Set(null);
            qon.L.Log("x");
            // The format string is deliberately broken: formatting it would throw, so this passes
            // only if nothing is formatted while no logger is set.
            qon.L.LogErrorFormat("{0", 1);
            qon.L.LogException(new Exception());
            Assert.Equal(0, Convert.ToInt32(qon.Str2Enum.To("bad", typeof(Tier))));
        }
        finally
        {
            qon.L.Set(old);
        }
    }

    class Base
    {
        /// <summary>
        /// Reflection on Derived does not return a private static field of its base, so finding
        /// this one requires walking up the base types.
        /// </summary>
        static int s_hidden = 5;
        public static int Touch() => s_hidden;
    }

    class Derived : Base
    {
        int own = 3;
        public int Own => own;
        public string this[int i] => "indexed";
        public Derived() { }
        public Derived(string a, int b) { own = b; }
    }

    [Fact]
    public void StaticRefFindsMembersUpTheBaseTypesAndLogsMisses()
    {
        using var log = new LogCapture();
        Assert.Equal(5, StaticRef.GetField(typeof(Derived), "s_hidden", null));
        Assert.Equal(3, StaticRef.GetField(typeof(Derived), "own", new Derived()));
        Assert.Equal(3, StaticRef.GetProperty(typeof(Derived), "Own", new Derived()));
        Assert.Null(StaticRef.GetField(typeof(Derived), "none", null));
        Assert.Contains(log.Errors, e => e.EndsWith("field:none not find!", StringComparison.Ordinal));
        var made = (Derived)StaticRef.Create(typeof(Derived), new object[] { "a", 9 });
        Assert.Equal(9, made.Own);
        Assert.IsType<Derived>(StaticRef.Create(typeof(Derived), StaticRef.Empty));
        // A single double fits neither constructor of Derived, so creation throws rather than
        // returning null.
        Assert.ThrowsAny<Exception>(() => StaticRef.Create(typeof(Derived), new object[] { 1.5 }));
    }
}
