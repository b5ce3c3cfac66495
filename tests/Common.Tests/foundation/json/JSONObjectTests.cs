/*
 * Describes JSONObject through its stored map, its getters and its written text. Texts are escaped
 * when put and unescaped when read, so tests look at jo.map for the raw form and at getString for
 * the plain one. The get family logs missing keys and most kind mismatches, while the opt family
 * falls back without a message. Other tests cover the merging and counting methods, which
 * constructors share their source, and round trips through ToString. Sample provides a fresh
 * object with one member of each kind on every call.
 */
using Common.Tests.Infrastructure;

namespace Common.Tests.Foundation.Json;

public class JSONObjectTests
{
    /// <summary>
    /// Members come back in the order they were put, and the written-form test relies on it. The
    /// casts to object select the general put overload.
    /// </summary>
    private static JSONObject Sample() => new JSONObject()
        .put("one", 1L)
        .put("two", 2)
        .put("half", 2.5)
        .put("flag", true)
        .put("text", "hi")
        .put("none", (object)null)
        .put("arr", (object)new JSONArray().put(1))
        .put("obj", (object)new JSONObject().put("x", 1));

    /// <summary>
    /// 1 counts as true, while 2 and null are false; none of these is logged as a mismatch.
    /// </summary>
    [Theory]
    [InlineData("one", true)]
    [InlineData("two", false)]
    [InlineData("flag", true)]
    [InlineData("none", false)]
    public void GetBooleanTakesBooleansAndTheIntegerOne(string key, bool expected)
    {
        using var capture = new LogCapture();
        Assert.Equal(expected, Sample().getBoolean(key));
        Assert.Empty(capture.Log.Calls);
    }

    [Fact]
    public void OptBooleanTakesOnlyBooleans()
    {
        JSONObject jo = Sample();
        // The same key answers true and then false, following the fallback, which shows that the
        // stored 1 is not taken as a boolean.
        Assert.True(jo.optBoolean("one", true));
        Assert.False(jo.optBoolean("one", false));
        Assert.True(jo.optBoolean("flag", false));
    }

    [Fact]
    public void TypedGettersLogTheKindMismatch()
    {
        using var capture = new LogCapture();
        JSONObject jo = Sample();
        Assert.False(jo.getBoolean("text"));
        Assert.Equal(0, jo.getDouble("arr"));
        Assert.Equal(0, jo.getInt("text"));
        Assert.Equal(0, jo.getLong("obj"));
        // A failed container read gives an empty container, so callers can go on without a null
        // test.
        Assert.Equal(0, jo.getJSONArray("one").length());
        Assert.Equal(0, jo.getJSONObject("one").length());
        // Reports failure through its result and sets v to 0, yet still logs under the name
        // getInt(), hence the seventh message.
        Assert.False(jo.Get("text", out int v));
        Assert.Equal(0, v);
        Assert.Equal(new[]
        {
            "JSONObject: getBoolean() failed cast with key text",
            "JSONObject: getDouble() failed cast with key arr",
            "JSONObject: getInt() failed cast with key text",
            "JSONObject: getLong() failed cast with key obj",
            "JSONObject: getJSONArray() failed cast with key one",
            "JSONObject: getJSONObject() failed cast with key one",
            "JSONObject: getInt() failed cast with key text",
        }, capture.Log.Calls.Select(c => c.Format));
    }

    [Fact]
    public void MissingKeysAreLoggedByTheLookupAndAnswerDefaults()
    {
        using var capture = new LogCapture();
        var jo = new JSONObject();
        Assert.Null(jo.get("k"));
        Assert.False(jo.getBoolean("k"));
        Assert.Equal(0, jo.getInt("k"));
        Assert.Equal("", jo.getString("k"));
        Assert.NotNull(jo.getJSONArray("k"));
        Assert.NotNull(jo.getJSONObject("k"));
        // Six lookups leave six identical messages: the lookup reports the missing key and the
        // getter adds no cast error of its own.
        Assert.All(capture.Log.Calls, c => Assert.Equal("JSONObject: TryGetValue() failed with key k", c.Format));
        Assert.Equal(6, capture.Log.Calls.Count);

        // Empties the capture so that the final check covers only the reads below, which must stay
        // silent on a missing key.
        capture.Log.Calls.Clear();
        Assert.False(jo.Get("k", out _));
        Assert.False(jo.TryGetValueJSONArray("k", out JSONArray none));
        // Unlike getJSONArray, this form leaves null in the out variable when the key is missing.
        Assert.Null(none);
        Assert.Equal(-1, jo.optInt("k", -1));
        Assert.True(double.IsNaN(jo.optDouble("k")));
        Assert.Equal("d", jo.optString("k", "d"));
        Assert.Equal(typeof(object), jo.opt("k").GetType());
        Assert.Empty(capture.Log.Calls);
    }

    [Fact]
    public void NumbersConvertBetweenKinds()
    {
        JSONObject jo = Sample().put("up", 3.5).put("f", (object)1.5f);
        // Halves round to the even neighbour: 2.5 gives 2 and 3.5 gives 4, so this is neither
        // truncation nor rounding up.
        Assert.Equal(2, jo.getInt("half"));
        Assert.Equal(4, jo.getInt("up"));
        Assert.Equal(1.0, jo.getDouble("one"));
        Assert.Equal(2L, jo.getLong("two"));
        Assert.True(jo.Get("half", out int half));
        Assert.Equal(2, half);
        Assert.Equal(1.5, jo.optDouble("f"));
        Assert.Equal(7, jo.optInt("text", 7));
        // The stored 1 plus 2 makes 3; had the fallback 3 been used, the sum would be 5.
        Assert.Equal(3L, jo.optLong("one", 3) + 2);
        // A number too large for an int throws instead of being logged and answered with 0.
        Assert.Throws<OverflowException>(() => new JSONObject().put("big", 1e30).getInt("big"));
    }

    [Fact]
    public void TextsAreStoredEscapedAndReadBackPlain()
    {
        var jo = new JSONObject().put("q", "say \"hi\"\nback\\slash");
        // The map holds the escaped text. Code that reads the map directly must unescape it, and
        // code that writes to it must escape first.
        Assert.Equal("say \\\"hi\\\"\\nback\\\\slash", jo.map["q"]);
        Assert.Equal("say \"hi\"\nback\\slash", jo.getString("q"));
        Assert.Equal("say \"hi\"\nback\\slash", jo.optString("q"));
        Assert.Equal("{\"q\": \"say \\\"hi\\\"\\nback\\\\slash\"}", jo.ToString());

        // Parsing the written text must not escape it a second time, or the backslashes would
        // double.
        JSONObject back = new JSONObject(jo.ToString());
        Assert.Equal("say \"hi\"\nback\\slash", back.getString("q"));
    }

    [Fact]
    public void GetStringOfANonTextIsACastError()
    {
        // getString casts, so a number throws; optString converts it to text instead.
        Assert.Throws<InvalidCastException>(() => Sample().getString("one"));
        Assert.Equal("1", Sample().optString("one"));
    }

    [Fact]
    public void TextValuesAreParsedAsContainers()
    {
        // Texts put as plain values are parsed when a container getter asks for them.
        var jo = new JSONObject().put("a", "[1, 2]").put("o", "{\"x\": 3}").put("n", "null");
        Assert.Equal(2, jo.getJSONArray("a").length());
        Assert.Equal(3L, jo.getJSONObject("o").get("x"));
        // The text "null" gives a real null, not the empty container that a failed cast returns.
        Assert.Null(jo.getJSONArray("n"));
        Assert.Null(jo.getJSONObject("n"));
        // optJSONArray does not parse texts; it sees a string and answers an empty array.
        Assert.Equal(0, jo.optJSONArray("a").length());
    }

    [Fact]
    public void WritesTheCompactForm()
    {
        Assert.Equal("{\"a\": \"x\",\"n\": 2}", new JSONObject().put("a", "x").put("n", 2).ToString());
        Assert.Equal("{}", new JSONObject().ToString());
        // The flag member comes out as 1, not true, and a null member is written rather than left
        // out.
        Assert.Equal(
            "{\"one\": 1,\"two\": 2,\"half\": 2.5,\"flag\": 1,\"text\": \"hi\",\"none\": null,\"arr\": [1],\"obj\": {\"x\": 1}}",
            Sample().toString());
    }

    /// <summary>
    /// Quotes, backslashes and line feeds are escaped in keys, while other characters, Chinese and
    /// accented ones included, are written as they are.
    /// </summary>
    [Theory]
    [InlineData("a\"b", "{\"a\\\"b\": 1}")]
    [InlineData("back\\slash", "{\"back\\\\slash\": 1}")]
    [InlineData("two\nlines", "{\"two\\nlines\": 1}")]
    [InlineData("plain_key.1", "{\"plain_key.1\": 1}")]
    [InlineData("中文 key/é", "{\"中文 key/é\": 1}")]
    public void KeysAreWrittenEscapedAndParseBackToThemselves(string key, string written)
    {
        string text = new JSONObject().put(key, 1).ToString();
        Assert.Equal(written, text);
        // Parsing must remove the escapes again, because names are compared in plain form.
        Assert.Equal(new[] { key }, JSONObject.getNames(new JSONObject(text)));
        Assert.Equal(text, new JSONObject(text).ToString());
    }

    [Fact]
    public void BooleansWrittenAsOneSurviveARoundTrip()
    {
        var text = new JSONObject().put("t", true).put("f", false).ToString();
        Assert.Equal("{\"t\": 1,\"f\": 0}", text);
        // After the trip the members are the integers 1 and 0, and getBoolean turns them back into
        // answers.
        var back = new JSONObject(text);
        Assert.True(back.getBoolean("t"));
        Assert.False(back.getBoolean("f"));
    }

    [Fact]
    public void RoundTripIsStable()
    {
        // Already in the written form, with no space after commas. Its only boolean sits inside an
        // array, where it stays a word; as an object member it would not suit this comparison.
        const string text = "{\"name\": \"a \\\"b\\\"\",\"list\": [1,2.5,\"x\",true,{\"k\": []}],\"inner\": {\"deep\": {\"v\": -3}}}";
        var first = new JSONObject(text);
        string written = first.ToString();
        Assert.Equal(text, written);
        Assert.Equal(written, new JSONObject(written).ToString());
    }

    [Fact]
    public void AccumulateAndAppendBuildArrays()
    {
        var jo = new JSONObject();
        // The first value is stored as it is, the second turns the entry into an array of both,
        // and the third extends that array.
        jo.accumulate("k", "a");
        Assert.Equal("a", jo.getString("k"));
        jo.accumulate("k", "b\"");
        Assert.Equal(new object[] { "a", "b\"" }, new[] { jo.getJSONArray("k").get(0), jo.getJSONArray("k").get(1) });
        jo.accumulate("k", 3);
        Assert.Equal(3, jo.getJSONArray("k").length());

        jo.append("m", 1);
        Assert.Equal(1, jo.getJSONArray("m").length());
        // append makes an array even for a first value, and a stored null is kept as its first
        // element.
        jo.put("n", (object)null).append("n", 2);
        Assert.Equal("[null,2]", jo.getJSONArray("n").ToString());
    }

    [Fact]
    public void IncrementKeepsTheKind()
    {
        using var capture = new LogCapture();
        var jo = new JSONObject().put("i", 1).put("l", 5L).put("d", 0.5).put("s", "x");
        // An int, a long and a double keep their types: 1, 5 and 0.5 become 2, 6 and 1.5. A text
        // is logged as a failed cast, and a missing key is logged by the lookup and then starts as
        // the int 1.
        jo.increment("i").increment("l").increment("d").increment("s").increment("new");
        Assert.Equal(2, jo.map["i"]);
        Assert.Equal(6L, jo.map["l"]);
        Assert.Equal(1.5, jo.map["d"]);
        Assert.Equal(1, jo.map["new"]);
        Assert.Equal(new[] { "JSONObject: increment failed cast with key s", "JSONObject: TryGetValue() failed with key new" },
            capture.Log.Calls.Select(c => c.Format));
    }

    [Fact]
    public void PutVariantsAndRemove()
    {
        var jo = new JSONObject();
        // Only the first call stores anything: the key is then taken, the next key is empty, and
        // the last value is null.
        jo.putOnce("a", 1).putOnce("a", 2).putOnce("", 3).putOnce("b", null);
        Assert.Equal(1, jo.map["a"]);
        Assert.Equal(1, jo.length());
        // putOpt does overwrite an existing key, but it skips a null value, so "c" is never
        // created.
        jo.putOpt("a", 4).putOpt("c", null);
        Assert.Equal(4, jo.map["a"]);
        Assert.False(jo.has("c"));

        var shared = new Dictionary<string, object> { { "z", 1 } };
        jo.put("d", shared);
        // The dictionary is added to after the put and the object sees it, so the object wraps the
        // caller's instance.
        shared["y"] = 2;
        Assert.Equal(2, jo.getJSONObject("d").length());

        // remove answers the value it took out.
        Assert.Equal(4, jo.remove("a"));
        Assert.False(jo.has("a"));
        Assert.Equal(new[] { "d" }, jo.names().To<string>());
    }

    [Fact]
    public void ConstructorsShareOrCopy()
    {
        var dic = new Dictionary<string, object> { { "a", "x\"" } };
        // Wraps the dictionary itself, so "b", added afterwards, counts.
        var shared = new JSONObject(dic);
        dic["b"] = 1;
        Assert.Equal(2, shared.Count());

        // Copies the entries: "c" goes into the shared dictionary and the copy stays at two.
        var copy = new JSONObject(shared);
        dic["c"] = 1;
        Assert.Equal(2, copy.length());

        // The array is read as key and value pairs after the first pair; "odd" has no partner and
        // is dropped.
        var pairs = new JSONObject("k", 1, new object[] { "m", 2, "odd" });
        Assert.Equal(new[] { "k", "m" }, JSONObject.getNames(pairs));
        // A key in the array that is not a string throws, rather than being converted to text.
        Assert.Throws<InvalidCastException>(() => new JSONObject("k", 1, new object[] { 5, 2 }));

        var created = JSONObject.Create(new Dictionary<string, int> { { "p", 9 } });
        Assert.Equal(9, created.getInt("p"));
        Assert.Equal(new[] { "k", "m" }, pairs.Select(p => p.Key));
    }
}
