/*
 * Checks that putting off the building of parsed containers cannot be noticed from outside. The
 * tests read one text in different orders, edit inner containers, replace entries before they are
 * read, and let several threads make the first access. The remaining tests cover long texts and
 * the position logged when parsing fails. Expected values are mostly the rewritten text or the raw
 * map and arrayList, since reading those forces the entries to be built.
 */
using Common.Tests.Infrastructure;

namespace Common.Tests.Foundation.Json;

/// <summary>Objects and arrays parsed from a text build their entries when first read: whatever is read first
/// and from wherever, they hold what an eager parse would have stored.</summary>
public class JSONLazyBuildTests
{
    /// <summary>
    /// Packs the awkward shapes into one text: escaped quotes, a null inside an array, an empty
    /// object and array, and a key k nested in another k.
    /// </summary>
    private const string Nested =
        "{\"name\": \"a \\\"b\\\"\", \"list\": [1, {\"x\": [true, null, \"t\\n\"], \"y\": {}}, [], -3], \"o\": {\"k\": {\"k\": 7}}}";

    /// <summary>
    /// Differs from the source in two ways: no space follows a comma, and the null inside the array
    /// is gone.
    /// </summary>
    private const string NestedWritten =
        "{\"name\": \"a \\\"b\\\"\",\"list\": [1,{\"x\": [true,\"t\\n\"],\"y\": {}},[],-3],\"o\": {\"k\": {\"k\": 7}}}";

    [Fact]
    public void InnerContainersReadFirstHoldTheSameAsOuterOnes()
    {
        // Writing is the first access here, so the whole tree is built from the outside in.
        var outerFirst = new JSONObject(Nested);
        Assert.Equal(NestedWritten, outerFirst.ToString());

        // A fresh object, because outerFirst is already built and would hide any dependence on
        // order.
        var innerFirst = new JSONObject(Nested);
        JSONArray list = innerFirst.getJSONArray("list");
        JSONObject second = list.getJSONObject(1);
        JSONObject deepest = innerFirst.getJSONObject("o").getJSONObject("k");
        Assert.Equal(7L, deepest.get("k"));
        // Two elements remain of three, as null is dropped. The text shows its stored form, a
        // backslash followed by n, not a line feed.
        Assert.Equal(new object[] { true, "t\\n" }, second.getJSONArray("x").arrayList);
        Assert.Equal(0, second.getJSONObject("y").length());
        Assert.Equal(-3L, list.get(3));
        Assert.Equal("a \"b\"", innerFirst.getString("name"));
        // Some containers have been built by now and others may not have been; the text must come
        // out the same.
        Assert.Equal(NestedWritten, innerFirst.ToString());
    }

    [Fact]
    public void ChangesToAnInnerContainerShowInTheWholeText()
    {
        var jo = new JSONObject(Nested);
        // Works only if the getters return the instance the parent holds; a copy would take the
        // puts and leave the written text unchanged.
        jo.getJSONObject("o").getJSONObject("k").put("k", 8).put("new", "v");
        jo.getJSONArray("list").put(3, true);
        Assert.Equal(
            "{\"name\": \"a \\\"b\\\"\",\"list\": [1,{\"x\": [true,\"t\\n\"],\"y\": {}},[],true],\"o\": {\"k\": {\"k\": 8,\"new\": \"v\"}}}",
            jo.ToString());
    }

    [Fact]
    public void AMapOrListSetBeforeTheFirstReadReplacesTheParsedEntries()
    {
        var jo = new JSONObject("{\"a\": 1}");
        // Assigning the map must also drop the pending parse, or the first read would bring "a"
        // back over the new entries.
        jo.map = new Dictionary<string, object> { ["b"] = 2L };
        Assert.False(jo.has("a"));
        Assert.Equal(2L, jo.get("b"));

        var ja = new JSONArray("[1, 2]");
        ja.arrayList = new List<object> { "x" };
        Assert.Equal("[\"x\"]", ja.ToString());
    }

    [Fact]
    public void RepeatedKeysAndShapesThatChangeFromObjectToObject()
    {
        var ja = new JSONArray("[{\"a\": 1, \"b\": 2}, {\"b\": 3, \"a\": 4}, {\"a\": 5, \"c\": 6, \"a\": 7}, {\"a\\u0062\": 8}, {\"b\": 9}]");
        Assert.Equal("[{\"a\": 1,\"b\": 2},{\"b\": 3,\"a\": 4},{\"a\": 7,\"c\": 6},{\"ab\": 8},{\"b\": 9}]", ja.ToString());
        Assert.Equal(new[] { "a", "c" }, JSONObject.getNames(ja.getJSONObject(2)));
    }

    [Fact]
    public void ThousandsOfContainersKeepTheirPlaces()
    {
        const int count = 10_000;
        string text = "[" + string.Join(",", Enumerable.Range(0, count).Select(i => "{\"i\": " + i + ", \"l\": [" + i + "]}")) + "]";
        var ja = new JSONArray(text);
        Assert.Equal(count, ja.length());
        // Reads the last item first and then jumps around, so an item's content cannot depend on
        // its neighbours having been read before it. Each item holds its own index twice, which
        // exposes a mix-up.
        foreach (int i in new[] { count - 1, 4095, 4096, 2048, 0 })
        {
            JSONObject item = ja.getJSONObject(i);
            Assert.Equal(i, item.getInt("i"));
            Assert.Equal(i, item.getJSONArray("l").getInt(0));
        }
    }

    [Fact]
    public void ContainersOfOneTextMayBeBuiltOnDifferentThreads()
    {
        const int count = 2_000;
        string text = "{\"s\": [" + string.Join(",", Enumerable.Range(0, count).Select(i => "{\"id\": " + i + ", \"n\": \"v" + i + "\", \"t\": [" + i + ", \"x\"]}")) + "]}";
        for (int round = 0; round < 5; round++)
        {
            // Parses again in each round, since a container can be read for the first time only
            // once.
            JSONArray servers = new JSONObject(text).getJSONArray("s");
            // Each iteration writes only its own slot, so the array needs no lock.
            var seen = new long[count];
            Parallel.For(0, count, i =>
            {
                JSONObject server = servers.getJSONObject(i);
                // Ids start at 0, so the -1 written on a mismatch can never pass for a correct id.
                if (server.getString("n") == "v" + i && server.getJSONArray("t").getLong(0) == i)
                    seen[i] = server.getLong("id");
                else
                    seen[i] = -1;
            });
            Assert.Equal(Enumerable.Range(0, count).Select(i => (long)i), seen);
        }
    }

    [Fact]
    public void ReadersRacingOnFirstAccessAllGetTheOneBuiltContainer()
    {
        const int readers = 4;
        string text = "{\"a\": [" + string.Join(",", Enumerable.Range(0, 500).Select(i => "{\"i\": " + i + "}")) + "], \"o\": {"
            + string.Join(",", Enumerable.Range(0, 500).Select(i => "\"k" + i + "\": [" + i + "]")) + "}}";
        // Holds the threads until all four have arrived, so that their first reads fall as close
        // together as possible.
        using var barrier = new Barrier(readers);
        for (int round = 0; round < 40; round++)
        {
            // The two containers are fetched before the threads start, but their entries are first
            // read inside them; that read is the race being tested.
            var top = new JSONObject(text);
            JSONArray array = top.getJSONArray("a");
            JSONObject obj = top.getJSONObject("o");
            var lists = new List<object>[readers];
            var maps = new Dictionary<string, object>[readers];
            var threads = Enumerable.Range(0, readers).Select(r => new Thread(() =>
            {
                barrier.SignalAndWait();
                // Each thread writes only index r, and r is the lambda's own parameter, so it is
                // not shared between threads.
                lists[r] = array.arrayList;
                maps[r] = obj.map;
            })).ToList();
            threads.ForEach(t => t.Start());
            // Joining makes sure the slots are filled before the main thread compares them.
            threads.ForEach(t => t.Join());
            // Compares references, not contents: two equal lists would still mean that a change
            // made through one is lost in the other.
            Assert.All(lists, l => Assert.Same(lists[0], l));
            Assert.All(maps, m => Assert.Same(maps[0], m));
            Assert.Equal(500, lists[0].Count);
            Assert.Equal(499, ((JSONArray)maps[0]["k499"]).getInt(0));
        }
    }

    /// <summary>
    /// The index is where reading stopped, not always where the mistake begins. In {"a" 1} the 1
    /// sits at index 5 and is consumed before it is refused, giving 6; in {x: 1} the x is refused
    /// in place, giving 1. Text that ends too early reports its length, as with 7 for {"a": 1.
    /// </summary>
    [Theory]
    [InlineData("{\"a\" 1}", 6)]
    [InlineData("{\"a\": }", 6)]
    [InlineData("{\"a\": 1", 7)]
    [InlineData("{x: 1}", 1)]
    [InlineData("{\"a\": [1, 2}", 11)]
    [InlineData("{\"a\": \"\\u12", 9)]
    [InlineData("{\"a\": \"\\uZZZZ\"}", 9)]
    [InlineData("{\"a\": 1e}", 8)]
    [InlineData("{\"a\": 1+2}", 9)]
    [InlineData("{\"a\": {\"b\": [1, -]}}", 17)]
    [InlineData("{\"a\": \"abc", 10)]
    [InlineData("{\"a\": tru}", 6)]
    [InlineData("  null", 6)]
    public void AFailureIsLoggedWithThePositionReached(string text, int index)
    {
        using var capture = new LogCapture();
        var jo = new JSONObject(text);
        // A mistake deep inside, as in the row with the lone minus, empties the outermost object
        // too; no partial result is kept.
        Assert.Equal(0, jo.length());
        var call = Assert.Single(capture.Log.Calls);
        Assert.Equal("JSONObject JSONObject() failed at index {0} source:{1}", call.Format);
        Assert.Equal(index, call.Args[0]);
    }

    /// <summary>
    /// Covers texts over sixteen characters that are plain, have escaped quotes, contain a raw line
    /// feed, or end in escapes.
    /// </summary>
    public static TheoryData<string, string> LongTexts => new()
    {
        { "\"a text longer than sixteen characters\"", "a text longer than sixteen characters" },
        { "\"a text longer than sixteen characters \\\"quoted\\\"\"", "a text longer than sixteen characters \"quoted\"" },
        { "\"a text longer than sixteen characters\nwith a line feed\"", "a text longer than sixteen characters\nwith a line feed" },
        { "\"a text longer than sixteen characters \\u00e9\\n\"", "a text longer than sixteen characters é\n" },
    };

    [Theory]
    [MemberData(nameof(LongTexts))]
    public void LongTextsAsKeysAndValues(string literal, string text)
    {
        // The same literal serves as key and value, because the two are kept differently: the key
        // plain, the value escaped as quote would give it.
        var jo = new JSONObject("{" + literal + ": " + literal + "}");
        Assert.Equal(text, jo.getString(text));
        Assert.Equal(JSONObject.quote(text), jo.map[text]);
    }
}
