/*
 * Fixes what the JSON parser accepts, what it stores and how it fails. Most tests wrap a short
 * literal in an array or object text, construct it, and inspect either the stored values or the
 * captured log. The parser is lenient about commas and trailing text but discards the whole
 * container on a real error. Malformed text is logged, a top value of the wrong kind throws, and
 * nesting is limited by JSONObject.MaxDepth.
 */
using System.Globalization;
using Common.Tests.Infrastructure;

namespace Common.Tests.Foundation.Json;

public class JSONParseTests
{
    [Fact]
    public void ParsesTheDocumentedSample()
    {
        var jo = new JSONObject("{\"a\": 1, \"b\": [1, 2, null], \"c\": \"x\\ny\"}");
        Assert.Equal(1L, jo.get("a"));
        JSONArray b = jo.getJSONArray("b");
        // The null is dropped from the array and integers arrive as longs, so a comparison with
        // int values would fail.
        Assert.Equal(new object[] { 1L, 2L }, b.arrayList);
        Assert.Equal("x\ny", jo.getString("c"));
        Assert.Equal("x\\ny", jo.map["c"]);
    }

    /// <summary>
    /// Commas act as optional separators, and reading stops at the brace that closes the object, so
    /// a second brace or other text after it is not an error.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1 \"b\":2}")]
    [InlineData("{,\"a\":1,,\"b\":2,}")]
    [InlineData(" \t\r\n{ \"a\" : 1 , \"b\" : 2 } trailing text is ignored")]
    [InlineData("{\"a\":1,\"b\":2}}")]
    public void CommasMayBeMissingDoubledOrTrailing(string text)
    {
        using var capture = new LogCapture();
        var jo = new JSONObject(text);
        Assert.Equal(new[] { "a", "b" }, JSONObject.getNames(jo));
        Assert.Equal(2L, jo.get("b"));
        Assert.Empty(capture.Log.Calls);
    }

    /// <summary>
    /// A fraction or an exponent makes a double even for a whole value such as 1.0 or 1e3.
    /// 9223372036854775808 is one more than a long can hold and becomes a double, while
    /// 9007199254740993 is 2^53 + 1, which a double could not hold exactly.
    /// </summary>
    public static TheoryData<string, object> Numbers => new()
    {
        { "1.5", 1.5 },
        { "1e3", 1000.0 },
        { "1.0", 1.0 },
        { "10", 10L },
        { "-0", 0L },
        { "-42", -42L },
        { "9007199254740993", 9007199254740993L },
        { "99999999999999999999", 1e20 },
        { "2.5E-3", 0.0025 },
        { "1E2", 100.0 },
        { "1e+5", 100000.0 },
        { "-1.5e-2", -0.015 },
        { "0001", 1L },
        { "1234567890123456789", 1234567890123456789L },
        { "9223372036854775808", 9223372036854775808.0 },
        { "255", 255L },
        { "256", 256L },
        { "123456789012345678", 123456789012345678L },
        { "-1234567890123456789", -1234567890123456789L },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void NumbersAreSixtyFourBitIntegersWhenIntegralElseDoubles(string text, object expected)
    {
        var previous = CultureInfo.CurrentCulture;
        // German uses a comma for decimals and a dot for grouping, so parsing with the current
        // culture would misread "1.5".
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var ja = new JSONArray("[" + text + "]");
            Assert.Equal(expected, ja.arrayList[0]);
            // Compares the types as well, so that a long 1 cannot pass where a double 1.0 is
            // expected.
            Assert.Equal(expected.GetType(), ja.arrayList[0].GetType());
        }
        finally
        {
            // Restored even if an assertion fails, so that the German culture does not leak into
            // other code on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    public static TheoryData<string, string> Strings => new()
    {
        { "\"\\u0041\\u00e9\"", "Aé" },
        { "\"\\uD800\"", "?" },
        { "\"a\\qb\"", "ab" },
        { "\"\\/\\\\\\\"\"", "/\\\"" },
        { "\"\\b\\f\\r\\t\"", "\b\f\r\t" },
        { "\"\\u 41 \"", "A" },
        { "\"正在\"", "正在" },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void StringEscapes(string literal, string expected)
    {
        var ja = new JSONArray("[" + literal + "]");
        Assert.Equal(expected, ja.getString(0));
    }

    /// <summary>
    /// Includes a raw line feed and an escaped one, which must end up in the same stored form.
    /// </summary>
    public static TheoryData<string, string> StoredForms => new()
    {
        { "\"plain\"", "plain" },
        { "\"\"", "" },
        { "\"line\nfeed\"", "line\nfeed" },
        { "\"a\\nb\"", "a\nb" },
        { "\"q\\\"q\"", "q\"q" },
        { "\"b\\\\s\"", "b\\s" },
        { "\"\\u000a\"", "\n" },
    };

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void ParsedTextsAreStoredAsPutStoresThem(string literal, string text)
    {
        var ja = new JSONArray("[" + literal + "]");
        var jo = new JSONObject("{" + literal + ": " + literal + "}");

        // Uses put as the yardstick, so parsed and added texts are interchangeable in the raw
        // list.
        Assert.Equal(new JSONArray().put(text).arrayList[0], ja.arrayList[0]);
        Assert.Equal(text, ja.getString(0));
        Assert.True(jo.has(text)); // keys are kept unescaped
        Assert.Equal(text, jo.getString(text));
    }

    [Fact]
    public void ARepeatedKeyKeepsItsPlaceAndTakesTheLastValue()
    {
        var jo = new JSONObject("{\"a\": 1, \"b\": 2, \"a\": 3}");

        Assert.Equal(new[] { "a", "b" }, JSONObject.getNames(jo));
        Assert.Equal(3L, jo.map["a"]);
    }

    /// <summary>
    /// Elements read before the mistake are discarded: "[1, 2" gives an empty array, not two
    /// numbers. A form feed is not accepted as white space, and an error in a nested object fails
    /// the outer array.
    /// </summary>
    [Theory]
    [InlineData("[\"\\uZZZZ\"]")]
    [InlineData("[\"\\u12")]
    [InlineData("[\"abc")]
    [InlineData("[\"abc\\")]
    [InlineData("[1, 2")]
    [InlineData("[1, x]")]
    [InlineData("[--1]")]
    [InlineData("[\f1]")]
    [InlineData("[1e]")]
    [InlineData("[1.5.3]")]
    [InlineData("[-]")]
    [InlineData("[1, {\"a\": [2, x]}]")]
    public void BrokenArraysLogAndStayEmpty(string text)
    {
        using var capture = new LogCapture();
        var ja = new JSONArray(text);
        Assert.Equal(0, ja.length());
        // Asks only that this message be among the calls, whereas the object constructor is held
        // to exactly one.
        Assert.Contains(capture.Log.Calls, c => c.Method == "Error" && c.Format == "JSONArray constructor ParseArray failed");
    }

    [Fact]
    public void WordsMatchAsPrefixesAndNullIsDroppedFromArrays()
    {
        // As commas are optional, "truetrue" reads as two values. Both nulls vanish, leaving four
        // elements.
        var ja = new JSONArray("[truetrue, nullnull, false, 1]");
        Assert.Equal(new object[] { true, true, false, 1L }, ja.arrayList);
    }

    [Fact]
    public void NullMembersKeepTheirKey()
    {
        var jo = new JSONObject("{\"a\": null}");
        Assert.True(jo.has("a"));
        // isNull is true only for a missing key; a member stored as null answers false, so the map
        // has to be read to see the null.
        Assert.False(jo.isNull("a"));
        Assert.True(jo.isNull("b"));
        Assert.Null(jo.map["a"]);
    }

    [Theory]
    [InlineData("{\"a\" 1}")]
    [InlineData("{\"a\": }")]
    [InlineData("{\"a\": 1")]
    [InlineData("{x: 1}")]
    public void BrokenObjectsLogTheIndexAndStayEmpty(string text)
    {
        using var capture = new LogCapture();
        var jo = new JSONObject(text);
        Assert.Equal(0, jo.length());
        var call = Assert.Single(capture.Log.Calls);
        // The format keeps its placeholders, and the index and source text travel separately as
        // arguments 0 and 1.
        Assert.Equal("JSONObject JSONObject() failed at index {0} source:{1}", call.Format);
        Assert.Equal(text, call.Args[1]);
    }

    [Fact]
    public void EmptyTextIsAnEmptyObjectWithoutALog()
    {
        using var capture = new LogCapture();
        // Null and empty text count as nothing to parse, not as a failure.
        Assert.Equal(0, new JSONObject("").length());
        Assert.Equal(0, new JSONObject((string)null).length());
        Assert.Equal(0, new JSONArray("").length());
        Assert.Empty(capture.Log.Calls);
    }

    [Fact]
    public void TheWordNullLogsTheFailureAtIndexFour()
    {
        using var capture = new LogCapture();
        Assert.Equal(0, new JSONObject("null").length());
        var call = Assert.Single(capture.Log.Calls);
        // The word is read to its end before it is refused, so the index equals its length.
        Assert.Equal(4, call.Args[0]);
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("12")]
    [InlineData("true")]
    public void ATopValueOtherThanAnObjectIsACastError(string text)
    {
        // These are valid JSON values, so parsing succeeds and the cast to an object fails; the
        // exception reaches the caller instead of the log.
        Assert.Throws<InvalidCastException>(() => new JSONObject(text));
    }

    [Fact]
    public void AnArrayTextTakesItsFirstTokenAsTheBracket()
    {
        // The first character is skipped without being checked, so a brace serves as well, but the
        // array must still end with a square bracket.
        var ja = new JSONArray("{1, 2]");
        Assert.Equal(new object[] { 1L, 2L }, ja.arrayList);
    }

    /// <summary>
    /// MaxDepth + 1 is the first depth refused, and 100,000 goes far beyond it. The limit has to
    /// stop the parser before the call stack runs out, since a stack overflow ends the process and
    /// cannot be caught.
    /// </summary>
    [Theory]
    [InlineData(100_000)]
    [InlineData(JSONObject.MaxDepth + 1)]
    public void DeepNestingFailsWithAClearErrorInsteadOfCrashing(int depth)
    {
        using var capture = new LogCapture();
        var ja = new JSONArray(new string('[', depth) + new string(']', depth));
        Assert.Equal(0, ja.length());
        Assert.Contains(capture.Log.Calls, c => c.Format.StartsWith("JSON text nested deeper than"));

        var jo = new JSONObject(string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth));
        Assert.Equal(0, jo.length());
        // The count covers both constructors: one message from the array above and one from this
        // object.
        Assert.Equal(2, capture.Log.Calls.Count(c => c.Format.StartsWith("JSON text nested deeper than")));
    }

    [Fact]
    public void NestingUpToTheLimitParses()
    {
        int depth = JSONObject.MaxDepth;
        // Exactly MaxDepth brackets around the 7, the deepest text that is still accepted.
        var ja = new JSONArray(new string('[', depth) + "7" + new string(']', depth));
        JSONArray inner = ja;
        // Starts at 1 because ja is already the first level: with three levels, two steps reach
        // the array that holds the 7.
        for (int i = 1; i < depth; i++)
            inner = inner.getJSONArray(0);
        Assert.Equal(7L, inner.get(0));
    }
}
