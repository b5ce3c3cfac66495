/*
 * Pins down how JSONArray stores, reads, changes and writes its elements. Most tests start from
 * Sample or a short chain of put calls, then compare return values, the raw arrayList or the
 * written text. The get family logs an index past the end or a wrong kind and answers a default,
 * while the opt family answers a fallback. Tests that check messages open a LogCapture first and
 * compare the whole sequence, so the order of the calls matters.
 */
using Common.Tests.Infrastructure;

namespace Common.Tests.Foundation.Json;

public class JSONArrayTests
{
    /// <summary>
    /// Tests address these by position: 0 true, 1 a long, 2 a double, 3 a text with a quote, 4
    /// null, 5 an array, 6 an object. Inserting an element shifts the expectations below.
    /// </summary>
    private static JSONArray Sample() => new JSONArray().put(true).put(1L).put(2.5).put("t\"").put((object)null)
        .put((object)new JSONArray().put(1)).put((object)new JSONObject().put("x", 1));

    [Fact]
    public void IndexesPastTheEndAreLoggedWithTheOperation()
    {
        using var capture = new LogCapture();
        var ja = new JSONArray().put(1).put(2);
        Assert.Null(ja.get(5));
        Assert.False(ja.getBoolean(2));
        Assert.Equal(0, ja.getDouble(2));
        Assert.Equal(0, ja.getInt(2));
        Assert.Equal(0, ja.getLong(2));
        Assert.Equal(0, ja.getJSONArray(2).length());
        Assert.Equal(0, ja.getJSONObject(2).length());
        Assert.True(ja.isNull(9));
        // The messages follow call order. The last one names get() although isNull(9) was called,
        // because isNull does its lookup through get.
        Assert.Equal(new[]
        {
            "JSONArray get(): index 5 out of range 2",
            "JSONArray getBoolean(): index 2 out of range 2",
            "JSONArray getDouble(): index 2 out of range 2",
            "JSONArray getInt(): index 2 out of range 2",
            "JSONArray getLong(): index 2 out of range 2",
            "JSONArray getJSONArray(): index 2 out of range 2",
            "JSONArray getJSONObject(): index 2 out of range 2",
            "JSONArray get(): index 9 out of range 2",
        }, capture.Log.Calls.Select(c => c.Format));
        // Only indexes past the end are logged; a negative one throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => ja.get(-1));
    }

    [Fact]
    public void TypedGettersLogKindMismatches()
    {
        using var capture = new LogCapture();
        JSONArray ja = Sample();
        Assert.True(ja.getBoolean(0));
        // The long 1 does not count as true here and is logged as a failed cast, unlike
        // JSONObject.getBoolean, which accepts it.
        Assert.False(ja.getBoolean(1));
        // A double read as an int is rounded and not logged: 2.5 gives 2.
        Assert.Equal(2, ja.getInt(2));
        Assert.Equal(2.5, ja.getDouble(2));
        Assert.Equal(0, ja.getLong(4));
        Assert.Equal(1, ja.getJSONArray(5).length());
        Assert.Equal(0, ja.getJSONObject(5).length());
        Assert.Equal(new[]
        {
            "JSONArray getBoolean() failed cast with index 1",
            "JSONArray getLong() failed cast with index 4",
            "JSONArray getJSONObject() failed cast with index 5",
        }, capture.Log.Calls.Select(c => c.Format));
    }

    [Fact]
    public void TextsAndOptionalReads()
    {
        JSONArray ja = Sample();
        Assert.Equal("t\"", ja.getString(3));
        // The list keeps the escaped form, backslash included; getString removes the escapes on
        // the way out.
        Assert.Equal("t\\\"", ja.arrayList[3]);
        Assert.Equal("", ja.getString(4));
        Assert.Equal("1", ja.getString(1));
        // A null element and an index past the end both lead to the fallback.
        Assert.Equal("d", ja.optString(4, "d"));
        Assert.Equal("d", ja.optString(40, "d"));
        Assert.Equal("t\"", ja.optString(3));
        Assert.Null(ja.opt(4));
        // Past the end, opt hands back a bare object rather than null, so a null from opt means a
        // stored null.
        Assert.Equal(typeof(object), ja.opt(40).GetType());
        Assert.True(ja.optBoolean(0, false));
        // Element 1 is the number 1, not a boolean, so the true seen here is the fallback.
        Assert.True(ja.optBoolean(1, true));
        // Without a given fallback, optDouble answers NaN for something that is not a number.
        Assert.True(double.IsNaN(ja.optDouble(3)));
        Assert.Equal(2, ja.optInt(2));
        Assert.Equal(5L, ja.optLong(3, 5));
        Assert.Equal(1, ja.optJSONArray(5).length());
        Assert.Equal(1, ja.optJSONObject(6).length());
        // A container of the wrong kind gives an empty object, not null.
        Assert.Equal(0, ja.optJSONObject(5).length());
    }

    [Fact]
    public void TextElementsParseAsContainers()
    {
        // The elements are stored as texts and parsed only when a container is asked for.
        var ja = new JSONArray().put("[1,2,3]").put("{\"a\": \"b\"}");
        Assert.Equal(3, ja.getJSONArray(0).length());
        Assert.Equal("b", ja.getJSONObject(1).getString("a"));
    }

    [Fact]
    public void PutAtAnIndexAppendsOrReplaces()
    {
        var ja = new JSONArray().put(1);
        // An index equal to the length appends and a lower one replaces: [1] becomes [1, "x"],
        // then [2, "x"], and indexes 2, 3 and 4 each append.
        ja.put(1, "x").put(0, 2L).put(2, true).put(3, 1.5).put(4, 7);
        Assert.Equal(new object[] { 2L, "x", true, 1.5, 7 }, ja.arrayList);
        // With five elements, index 9 would leave a gap, so it throws instead of padding.
        Assert.Throws<ArgumentOutOfRangeException>(() => ja.put(9, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => ja.put(-1, 1));
    }

    [Fact]
    public void Removal()
    {
        var ja = new JSONArray().put(1).put(2L).put(3).put(4);
        // Index 4 equals the length, so nothing is removed and the answer is false.
        Assert.False(ja.RemoveAt(4));
        Assert.True(ja.RemoveAt(0));
        Assert.Equal(new object[] { 2L, 3, 4 }, ja.arrayList);

        // remove(index) is positional, like RemoveAt.
        ja.remove(1);
        Assert.Equal(new object[] { 2L, 4 }, ja.arrayList);
        // An index past the end is ignored without an exception.
        ja.remove(10);
        Assert.Equal(2, ja.Count());

        ja.RemoveRange(0, 1);
        Assert.Single(ja.arrayList);
        ja.Clear();
        Assert.Equal(0, ja.length());
    }

    [Fact]
    public void WritesBooleansAsWordsAndKeepsOrder()
    {
        // Array elements write booleans as words, whereas JSONObject members write them as 1 and
        // 0.
        Assert.Equal("[true,1,2.5,\"t\\\"\",null,[1],{\"x\": 1}]", Sample().ToString());
        Assert.Equal("[]", new JSONArray().toString());
    }

    [Fact]
    public void CreateAndTo()
    {
        var ja = JSONArray.Create(new List<int> { 1, 2 });
        Assert.Equal(new[] { 1, 2 }, ja.To<int>());
        // A null source list gives an empty array instead of an exception.
        Assert.Equal(0, JSONArray.Create<int>(null).length());
        var texts = JSONArray.Create(new List<int> { 3 }, i => (object)("n" + i));
        Assert.Equal(new[] { "n3" }, texts.To(o => (string)o));
        // Without a converter, To casts the stored objects, and a boxed int is not a string.
        Assert.Throws<InvalidCastException>(() => ja.To<string>());

        var list = new List<object> { 1L };
        // The constructor keeps the caller's list rather than copying it, so the later Add is
        // visible through the array.
        var shared = new JSONArray(list);
        list.Add(2L);
        Assert.Equal(2, shared.length());
    }
}
