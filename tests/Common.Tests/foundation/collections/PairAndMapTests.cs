/*
 * Checks the text form of the pair types and the maps that create values on demand. Reading a
 * missing key through the indexer of Map or SortedMap stores a new value, so a read can change the
 * map. Multimap and MultKeyMap build on the same idea of grouping, by key and by key type.
 */
using XTools;

namespace Common.Tests.Foundation.Collections;

public class PairAndMapTests
{
    [Fact]
    public void PairTextsShowNullFirstAsNull()
    {
        Assert.Equal("f:(null) s:5", new Pair<string, int>(null, 5).ToString());
        // Only a null first part is written as "(null)"; a null second or third part leaves its
        // place empty.
        Assert.Equal("f:a s:", new Pair<string, string>("a", null).ToString());
        Assert.Equal("f:1 s:2 t:x", new Pair3<int, long, string>(1, 2, "x").ToString());
        Assert.Equal("f:(null) s:0 t:", new Pair3<object, int, string>().ToString());
    }

    [Fact]
    public void MapReadOfAMissingKeyAddsANewValueOnce()
    {
        var map = new Map<string, List<int>>();
        List<int> list = map["a"];
        Assert.NotNull(list);
        Assert.Empty(list);
        Assert.Same(list, map["a"]);
        Assert.Single(map);

        var numbers = new Map<string, int>();
        Assert.Equal(0, numbers["x"]);
        Assert.True(numbers.ContainsKey("x"));

        // string has no parameterless constructor, so the value stays null, yet the key is still
        // stored.
        var texts = new Map<int, string>();
        Assert.Null(texts[1]);
        Assert.True(texts.ContainsKey(1));
    }

    [Fact]
    public void MapWriteReplaces()
    {
        var map = new Map<string, int> { { "a", 1 } };
        map["a"] = 2;
        map["b"] = 3;
        Assert.Equal(2, map["a"]);
        Assert.Equal(2, map.Count);
    }

    [Fact]
    public void SortedMapCreatesAndKeepsOrder()
    {
        var map = new SortedMap<int, List<string>>(Comparer<int>.Create((a, b) => b.CompareTo(a)));
        // The read creates and stores the list, so Add works without an earlier assignment.
        map[1].Add("one");
        map[3].Add("three");
        map[2] = new List<string> { "two" };
        Assert.Equal(new[] { 3, 2, 1 }, map.Keys);
        Assert.Equal("one", map[1][0]);

        // The copy takes the entries but not the reversed comparer, so its keys run upwards again.
        var copy = new SortedMap<int, List<string>>(map);
        Assert.Equal(new[] { 1, 2, 3 }, copy.Keys);
    }

    [Fact]
    public void MultimapAddAnswersTheListCount()
    {
        var map = new Multimap<string, int>();
        Assert.Equal(1, map.Add("k", 10));
        Assert.Equal(2, map.Add("k", 20));
        Assert.Equal(3, map.Add("k", 30));
        Assert.Equal(1, map.Add("j", 1));
        Assert.Equal(new[] { 10, 20, 30 }, map.dictionary["k"]);
    }

    [Fact]
    public void MultKeyMapKeepsOneMapPerKeyType()
    {
        var map = new MultKeyMap<string>();
        Assert.Null(map.Get<int>(false));
        Assert.False(map.TryGetValue<int>(out _));

        map.Add(1, "int one");
        map.Add("1", "text one");
        Assert.True(map.TryGetValue<int>(out Map<int, string> ints));
        Assert.Equal("int one", ints[1]);
        Assert.Equal("text one", map.Get<string>(true)["1"]);
        // Only the int key 1 is a duplicate; the text "1" lives in the map for string keys and
        // does not clash.
        Assert.Throws<ArgumentException>(() => map.Add(1, "again"));

        map.RemoveAll();
        Assert.Null(map.Get<int>(false));
    }
}
